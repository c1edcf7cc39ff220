using Kaspen;
using Zelvo.Engine;
using Zelvo.Game.Tests.Core;
using Zelvo.Server;

namespace Zelvo.Game.Tests.Catalogue;

/// <summary>The "Catalogue" screen headless over the embedded server, with a registered player.</summary>
public sealed class CatalogueFixture : IAsyncDisposable
{
    public EngineHarness Harness { get; } = new();
    public EmbeddedServer Server { get; private set; } = null!;
    /// <summary>Every toast text seen while pumping.</summary>
    public List<string> Toasts { get; } = [];
    private readonly List<string> extraScreens = [];

    public static async Task<CatalogueFixture> StartAsync()
    {
        var f = new CatalogueFixture();
        f.Harness.Host.Input.ScreenSize = Canvas.ReferenceResolution;
        f.Server = await CatalogueServer.StartAsync(f.Harness);
        ScreenRegistry.RegisterAll();
        return f;
    }

    public HeadlessHost Host => Harness.Host;

    public BrickController OpenCatalogue()
    {
        ScreenManager.LoadScreen(CatalogueLayout.NAME, LoadMode.Additive);
        Assert.True(Pump(() => BrickController.instance is { controllers.Count: > 0 } c && c.controllers[0].GetListCount() > 0),
            "the catalogue did not show its first category");
        Host.Step(2);
        return BrickController.instance!;
    }

    public const string FREE_GAME_STAND_IN = "FreeGameStandIn";

    /// <summary>Points <paramref name="card"/> at a stand-in free-building screen (or at none).</summary>
    public void UseFreeGameStandIn(BrickListItem card, bool registered = true)
    {
        if (registered)
        {
            ScreenManager.RegisterLayout(FREE_GAME_STAND_IN, s => new SceneNode("StandInRoot", s.Root));
            extraScreens.Add(FREE_GAME_STAND_IN);
            card.freeGameScreen = FREE_GAME_STAND_IN;
        }
        else card.freeGameScreen = "NoSuchScreen";
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds, gathering toasts meanwhile.</summary>
    public bool Pump(Func<bool> condition, double realSeconds = 15) => Harness.Pump(() =>
    {
        GatherToasts();
        return condition();
    }, realSeconds);

    public void StepSeconds(double seconds)
    {
        for (double t = 0; t < seconds; t += 0.05)
        {
            Host.StepSeconds(0.05);
            GatherToasts();
        }
    }

    private void GatherToasts()
    {
        foreach (var toast in SceneNode.FindNode("CataloguePage")?.GetComponentsInChildren<Toast>(includeInactive: true) ?? [])
            if (toast.CurrentText is { } text && (Toasts.Count == 0 || Toasts[^1] != text)) Toasts.Add(text);
    }

    /// <summary>The first card of the shown page bound to the model <paramref name="scid"/>.</summary>
    public static BrickListItem? Card(int scid) =>
        SceneNode.FindNode("CataloguePage")?.GetComponentsInChildren<BrickListItem>()
            .FirstOrDefault(c => c.scheme?.scid == scid && c.Node.ActiveInHierarchy);

    /// <summary>Player's fragments on the server by a first finish of island 1 stage 1 (20).</summary>
    public bool EarnFragments()
    {
        bool done = false;
        var body = KaspenJson.Serialize(new ScidRequestBean { aid = 1, uid = Constants.GetUserInfo()!.uid, scid = 1001 });
        Harness.Start(RequestApi.GetInstance().Request(Constants.REQUEST_CODE_SUBMIT_COMPLETE, Constants.URL_SUBMIT_COMPLETE, body, _ => done = true));
        return Harness.Pump(() => done);
    }

    public async ValueTask DisposeAsync()
    {
        ScreenManager.UnloadScreen(CatalogueLayout.NAME);
        foreach (var s in extraScreens) ScreenManager.UnloadScreen(s);
        Host.Step(2);
        HostActivity.Current = null!;
        Cates.lastItem = null;
        SQLite.CloseIfOpen();
        await Server.DisposeAsync();
        Harness.Dispose();
    }
}
