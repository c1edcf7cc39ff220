namespace Zelvo.Engine;

/// <summary>Fills one frame's raw desktop input (mouse, keys, wheel, window size).</summary>
public interface IInputSource
{
    void Poll(RawInput raw);
}
