using Zelvo.Engine;
using Zelvo.Engine.Raylib;

/// <summary>What the game does without a command: open the window and run until it is closed.</summary>
internal static class PlayCommand
{
    public static int Run()
    {
        if (!RaylibHost.CanOpenWindow)
        {
            Console.Error.WriteLine("No display to open the game window on (DISPLAY is not set).");
            return 1;
        }
        using var host = new RaylibHost(RenderView.DEFAULT_WIDTH, RenderView.DEFAULT_HEIGHT, "Zelvo");
        host.TargetFps = 60;
        // Until the game's own screens exist, the window shows the engine check screen.
        SelfCheckScene.Build();
        host.Run();
        return 0;
    }
}
