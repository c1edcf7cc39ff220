using System.Collections;
using System.CommandLine;
using Zelvo.Engine;
using Zelvo.Engine.Raylib;

/// <summary>
/// `show SCREEN [--screenshot FILE] [--after SECONDS] [--exit]`: opens one screen of the game by name in a window,
/// with the embedded server and a registered player, for looking at it on its own.
/// </summary>
internal static class ShowCommand
{
    public static Command Create()
    {
        var screen = new Argument<string>("screen") { Description = "name of the screen to open" };
        var screenshot = new Option<string?>("--screenshot") { Description = "write a picture of the window after --after seconds" };
        var after = new Option<double>("--after") { Description = "seconds to wait before the picture", DefaultValueFactory = _ => 3 };
        var exit = new Option<bool>("--exit") { Description = "quit once the picture is written" };
        var command = new Command("show", "Open one screen of the game by name") { screen, screenshot, after, exit };
        command.SetAction(result => Run(result.GetValue(screen)!, result.GetValue(screenshot), result.GetValue(after), result.GetValue(exit)));
        return command;
    }

    static int Run(string name, string? screenshot, double after, bool exit)
    {
        if (!RaylibHost.CanOpenWindow)
        {
            Console.Error.WriteLine("No display to open the game window on (DISPLAY is not set).");
            return 1;
        }
        GameStartup.StartServerAsync().GetAwaiter().GetResult();
        bool done = false;
        try
        {
            using var host = new RaylibHost(RenderView.DEFAULT_WIDTH, RenderView.DEFAULT_HEIGHT, "Zelvo");
            host.TargetFps = 60;
            DesktopHost.Install();
            ScreenRegistry.RegisterAll();
            if (!ScreenManager.HasLayout(name))
            {
                Console.Error.WriteLine("show: no screen named " + name);
                return 2;
            }
            GameLoop.Current.StartTask(Open(name, screenshot, after, () => done = exit));
            host.Run(() => done);
        }
        finally
        {
            GameStartup.StopServerAsync().GetAwaiter().GetResult();
        }
        return 0;
    }

    static IEnumerator Open(string name, string? screenshot, double after, Action finished)
    {
        yield return GameStartup.EnsurePlayer(_ => { });
        ScreenManager.LoadScreen(name);
        if (screenshot == null) yield break;
        yield return new WaitForSecondsRealtime((float)after);
        yield return new WaitForEndOfFrame();
        Console.WriteLine(Screenshots.Capture(screenshot) ? "show: wrote " + screenshot : "show: no picture");
        finished();
    }
}
