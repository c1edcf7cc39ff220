using Zelvo.Engine;

/// <summary>
/// Keeps a toggle's label readable on whichever picture is showing: the "on" picture covers the button's own
/// only while the toggle is on, and one ink cannot read well on both (white on the grey face is 1.75:1).
/// The state is read every frame because code sets it without notifying (the saved settings on opening).
/// </summary>
public sealed class ToggleLabelInk : Component
{
    private Toggle? toggle;
    private Text? label;
    private Color onInk, offInk;

    public void Follow(Toggle toggle, Text label, Sprite? onFace, Sprite? offFace)
    {
        this.toggle = toggle;
        this.label = label;
        onInk = LabelInk.InkOn(onFace);
        offInk = LabelInk.InkOn(offFace);
        Apply();
    }

    public override void LateUpdate() => Apply();

    private void Apply()
    {
        if (toggle == null || label == null) return;
        var ink = toggle.IsOn ? onInk : offInk;
        if (label.Color != ink) label.Color = ink;
    }
}
