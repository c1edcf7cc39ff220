using System.Numerics;

namespace Zelvo.Engine;

/// <summary>
/// The raw input of one frame before pointers are derived from it. Positions are screen pixels,
/// origin bottom-left, y up. Sources add to it; <see cref="Input"/> turns it into pointers.
/// </summary>
public sealed class RawInput
{
    internal const int ButtonCount = 3;

    public Vector2 ScreenSize = new(1080, 1920);
    public Vector2 MousePosition;
    public float Wheel;
    public readonly bool[] ButtonHeld = new bool[ButtonCount];
    public readonly bool[] ButtonPressed = new bool[ButtonCount];
    public readonly bool[] ButtonReleased = new bool[ButtonCount];
    public readonly HashSet<KeyCode> KeysHeld = new();
    public readonly HashSet<KeyCode> KeysPressed = new();
    public readonly HashSet<KeyCode> KeysReleased = new();
    /// <summary>Extra touch pointers (id ≥ 1) held this frame, from injection.</summary>
    public readonly Dictionary<int, Vector2> ExtraPointers = new();
    /// <summary>Extra touch pointers lifted this frame, at their last position.</summary>
    public readonly Dictionary<int, Vector2> ExtraPointersReleased = new();

    /// <summary>Clears everything a source reports afresh each frame; keeps sizes and the mouse position.</summary>
    internal void BeginFrame()
    {
        Wheel = 0;
        Array.Clear(ButtonHeld);
        Array.Clear(ButtonPressed);
        Array.Clear(ButtonReleased);
        KeysHeld.Clear();
        KeysPressed.Clear();
        KeysReleased.Clear();
        ExtraPointers.Clear();
        ExtraPointersReleased.Clear();
    }

    public bool Ctrl => KeysHeld.Contains(KeyCode.LeftControl) || KeysHeld.Contains(KeyCode.RightControl);
}
