namespace Zelvo.Engine;

/// <summary>
/// The 2D pass after the 3D cameras. Handlers draw with raylib's 2D calls into the canvas: pixels of
/// <see cref="RenderView"/>, origin at the top-left, y down (raylib's own convention; scissor rectangles too).
/// </summary>
public static class UiRenderHook
{
    public static event Action? Draw;

    internal static void Invoke() => Draw?.Invoke();
}
