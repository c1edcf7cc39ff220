using Zelvo.Engine;

namespace Zelvo.Game.Tests.Core;

/// <summary>The home screen's start-up on the host's first message, against the embedded server.</summary>
[Collection(EngineCollection.Name)]
public sealed class HomeStartupTests
{
    private static bool LoadingShown(HomeController home) => home.loading!.Node.ActiveSelf;

    [Fact]
    public async Task A_first_start_registers_loads_the_balance_checks_for_updates_and_copies_the_floor_once()
    {
        await using var f = await HomeFixture.WithServerAsync();
        Prefs.SetInt(Constants.KEY_CAN_SHOW_AD, 1);
        Constants.ChangeScores(50, true);
        int refreshes = 0;
        CallBack onScore = () => refreshes++;
        EventCenter.AddListener(EventDefine.RefreshScore, onScore);
        try
        {
            var home = f.Open();
            Assert.False(home.content!.ActiveSelf);

            SceneNode.SendMessage(HostActivity.HOME_RECEIVER, HostActivity.AD_SWITCH_RESPONSE, "0");

            Assert.Equal(0, Prefs.GetInt(Constants.KEY_CAN_SHOW_AD));
            Assert.Equal([HostActivity.CHECK_UPDATE], f.Host.Calls.Select(c => c.method));
            Assert.True(Directory.Exists(Constants.GetImagePath()));
            Assert.True(Directory.Exists(f.ShareFolder));
            Assert.True(LoadingShown(home));
            Assert.True(f.Harness.Pump(() => home.content.ActiveSelf && !LoadingShown(home) && refreshes > 0), "start-up did not finish");

            var user = Constants.GetUserInfo();
            Assert.True(user is { uid: > 0 });
            Assert.Equal(1, f.Sent(Constants.REQUEST_CODE_GET_USER_INFO));
            Assert.Equal(1, f.Sent(Constants.REQUEST_CODE_GET_SCORES));
            // A new player's balance is 0: the stored 50 is replaced and the counters are told.
            Assert.Equal(0, Constants.GetScores());
            Assert.Equal(1, refreshes);
            Assert.Equal(user!.uid.ToString(), home.content.GetComponentInChildren<IDController>()!.label!.text);

            string floor = Constants.GetRootPath() + FloorModel.FILE_NAME;
            Assert.True(f.Harness.Pump(() => Prefs.GetInt(Constants.KEY_ASSETS_VERSION) == Constants.CURRENT_ASSETS_VERSION));
            Assert.Equal(File.ReadAllBytes(Path.Combine(HomeFixture.PackDir, FloorModel.FILE_NAME)), File.ReadAllBytes(floor));
        }
        finally
        {
            EventCenter.RemoveListener(EventDefine.RefreshScore, onScore);
        }
    }

    [Fact]
    public async Task A_second_start_with_a_stored_player_shows_the_content_at_once_and_sends_only_the_balance_request()
    {
        await using var f = await HomeFixture.WithServerAsync();
        var first = f.Open();
        SceneNode.SendMessage(HostActivity.HOME_RECEIVER, HostActivity.AD_SWITCH_RESPONSE, "1");
        Assert.True(f.Harness.Pump(() => first.content!.ActiveSelf && !LoadingShown(first)
            && Prefs.GetInt(Constants.KEY_ASSETS_VERSION) == Constants.CURRENT_ASSETS_VERSION));
        int registrations = f.Sent(Constants.REQUEST_CODE_GET_USER_INFO), balances = f.Sent(Constants.REQUEST_CODE_GET_SCORES);
        int copies = f.Harness.LogLines.Count(l => l.Contains("CopyDovrin---"));

        var home = f.Open();
        SceneNode.SendMessage(HostActivity.HOME_RECEIVER, HostActivity.IOS_FIRST_ERROR, "");

        Assert.True(home.content!.ActiveSelf, "a known player's content shows without waiting for an answer");
        Assert.Equal(1, Prefs.GetInt(Constants.KEY_CAN_SHOW_AD));
        Assert.True(f.Harness.Pump(() => !LoadingShown(home)));
        Assert.Equal(registrations, f.Sent(Constants.REQUEST_CODE_GET_USER_INFO));
        Assert.Equal(balances + 1, f.Sent(Constants.REQUEST_CODE_GET_SCORES));
        Assert.Equal(copies, f.Harness.LogLines.Count(l => l.Contains("CopyDovrin---")));
        Assert.Equal(2, f.Host.Calls.Count(c => c.method == HostActivity.CHECK_UPDATE));
    }

    public static TheoryData<int, string?, int, int> BalanceAnswers => new()
    {
        // code, body, balance after (stored 50 before), RefreshScore count
        { Response.SUCCESS, """{"stat":10000,"data":{"scores":0}}""", 0, 1 },
        { Response.SUCCESS, """{"stat":10000,"data":{"scores":120}}""", 120, 1 },
        { Response.SUCCESS, """{"stat":10000,"data":{"scores":-1}}""", 50, 0 },
        { Response.SUCCESS, """{"stat":10103,"mess":"token"}""", 50, 0 },
        { Response.SUCCESS, "not json", 50, 0 },
        { Response.NETWORK_ERROR, null, 50, 0 },
        { Response.SERVER_ERROR, null, 50, 0 },
    };

    [Theory]
    [MemberData(nameof(BalanceAnswers))]
    public async Task The_balance_answer_replaces_the_balance_only_when_it_is_valid_and_always_ends_the_overlay(int code, string? body, int balance, int refreshes)
    {
        await using var f = new HomeFixture();
        var home = f.Open();
        Constants.ChangeScores(50, true);
        int raised = 0;
        CallBack onScore = () => raised++;
        EventCenter.AddListener(EventDefine.RefreshScore, onScore);
        try
        {
            home.StartLoading();
            home.OnResponse(new Response { requestCode = Constants.REQUEST_CODE_GET_SCORES, code = code, response = body, mess = code == Response.SUCCESS ? null : "x" });
            f.Harness.Host.StepSeconds(1);
            Assert.Equal(balance, Constants.GetScores());
            Assert.Equal(refreshes, raised);
            Assert.False(LoadingShown(home));
            Assert.Null(home.toast!.CurrentText);
        }
        finally
        {
            EventCenter.RemoveListener(EventDefine.RefreshScore, onScore);
        }
    }

    [Theory]
    [InlineData(Response.NETWORK_ERROR, null)]
    [InlineData(Response.SUCCESS, """{"stat":10101,"mess":"no"}""")]
    public async Task A_failed_registration_keeps_the_content_hidden_and_the_overlay_up(int code, string? body)
    {
        await using var f = new HomeFixture();
        var home = f.Open();
        home.StartLoading();
        home.OnResponse(new Response { requestCode = Constants.REQUEST_CODE_GET_USER_INFO, code = code, response = body, mess = "Network error please try again later" });
        f.Harness.Host.StepSeconds(1);
        Assert.False(home.content!.ActiveSelf);
        Assert.True(LoadingShown(home));
        Assert.Null(Constants.GetUserInfo());
        Assert.Equal(0, f.Sent(Constants.REQUEST_CODE_GET_SCORES));
    }

    [Fact]
    public async Task Host_messages_hide_the_splash_background_and_tolerate_an_unreadable_switch()
    {
        await using var f = new HomeFixture();
        var home = f.Open();
        home.iOSHomeAdBG!.SetActive(true);
        SceneNode.SendMessage(HostActivity.HOME_RECEIVER, HostActivity.HIDE_SPLASH_BG, "");
        Assert.False(home.iOSHomeAdBG.ActiveSelf);

        Prefs.SetInt(Constants.KEY_CAN_SHOW_AD, 1);
        home.AdSwichResponse("yes");
        Assert.Equal(0, Prefs.GetInt(Constants.KEY_CAN_SHOW_AD));
        Assert.Contains(f.Harness.LogLines, l => l.Contains("switch = yes"));
        Assert.Contains(f.Harness.LogLines, l => l.Contains("InitUserInfo---userInfo:empty"));
    }

    [Fact]
    public async Task The_settings_button_opens_the_settings_screen_once_over_the_home_screen()
    {
        await using var f = new HomeFixture();
        ScreenManager.RegisterLayout(SettingLayout.NAME, SettingLayout.Build);
        var home = f.Open();
        home.Setting();
        home.Setting();
        f.Harness.Host.Step(2);
        Assert.NotNull(ScreenManager.GetScreen(SettingLayout.NAME));
        Assert.NotNull(ScreenManager.GetScreen(HomeLayout.NAME));
        Assert.Equal(1, ScreenManager.LoadedScreens.Count(s => s.Name == SettingLayout.NAME));
        ScreenManager.UnloadScreen(SettingLayout.NAME);
        f.Harness.Host.Step();
    }

    [Fact]
    public async Task The_sign_in_button_opens_the_server_state_and_signing_day_one_pays_its_reward()
    {
        await using var f = await HomeFixture.WithServerAsync();
        var home = f.Open();
        SceneNode.SendMessage(HostActivity.HOME_RECEIVER, HostActivity.AD_SWITCH_RESPONSE, "1");
        Assert.True(f.Harness.Pump(() => home.content!.ActiveSelf && !LoadingShown(home)));
        var panel = home.signIn!;
        Assert.False(panel.Node.ActiveSelf);

        home.SignIn();
        Assert.True(f.Harness.Pump(() => panel.Node.ActiveSelf && !LoadingShown(home)), "the panel did not open");
        Assert.Equal((0, 0), (panel.info!.date, panel.info.sstate));
        Assert.All(panel.items!, i => Assert.False(i.complete!.ActiveSelf));

        panel.items!.Single(i => i.index == 0).SignIn();
        Assert.True(f.Harness.Pump(() => home.toast!.CurrentText == SignInController.SIGNED), "signing in did not succeed");
        Assert.Equal((1, 1), (panel.info!.date, panel.info.sstate));
        Assert.True(panel.items!.Single(i => i.index == 0).complete!.ActiveSelf);
        Assert.Equal(10, Constants.GetScores());

        f.Harness.Pump(() => home.toast!.CurrentText == null);
        int signs = f.Sent(Constants.REQUEST_CODE_SIGN_IN);
        panel.items!.Single(i => i.index == 1).SignIn();
        Assert.Equal(SignInController.ALREADY_SIGNED, home.toast!.CurrentText);
        Assert.Equal(signs, f.Sent(Constants.REQUEST_CODE_SIGN_IN));
    }
}
