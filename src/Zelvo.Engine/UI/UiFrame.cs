using System.Runtime.CompilerServices;

namespace Zelvo.Engine;

/// <summary>
/// The UI's part of a frame: input first, then pointer events. Hooked into every loop's input
/// phase when the engine loads. A new loop (a fresh host) starts with clean input and pointers.
/// </summary>
public static class UiFrame
{
    private static GameLoop? lastLoop;

#pragma warning disable CA2255 // the engine wires its own frame phases once, when it loads
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install()
    {
        GameLoop.BeforeFrame -= RunInputPhase;
        GameLoop.BeforeFrame += RunInputPhase;
    }

    /// <summary>First phase of a frame: poll input, then dispatch pointer events to the UI.</summary>
    public static void RunInputPhase()
    {
        var loop = GameLoop.Current;
        if (!ReferenceEquals(loop, lastLoop))
        {
            lastLoop = loop;
            Input.ResetState(loop);
            EventSystem.Reset();
        }
        Input.BeginFrame();
        EventSystem.Current.Process();
    }
}
