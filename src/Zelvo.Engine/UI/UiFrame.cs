namespace Zelvo.Engine;

/// <summary>The UI's part of a frame: input first, then pointer events; and a fresh start per host.</summary>
public static class UiFrame
{
    /// <summary>First phase of a frame: poll input, then dispatch pointer events to the UI.</summary>
    public static void RunInputPhase()
    {
        Input.BeginFrame();
        EventSystem.Current.Process();
    }

    /// <summary>Forgets input, pointers and canvases of a previous loop.</summary>
    public static void Reset()
    {
        Input.Reset();
        EventSystem.Reset();
        Canvas.ResetRegistry();
    }
}
