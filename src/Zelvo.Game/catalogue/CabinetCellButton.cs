using Zelvo.Engine;

namespace Kaspen;

/// <summary>
/// Binds a button of a recycled cell to that cell. The pool's cells are copies of one prototype and a
/// copy carries the prototype's click listeners, which would act on the prototype: each cell drops
/// them and binds its own the first time it is given an entry (the prototype never is).
/// </summary>
public static class CabinetCellButton
{
    public static void Bind(Button? button, Action onClick)
    {
        if (button == null) return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(onClick);
    }
}
