using Zelvo.Engine;

/// <summary>The settings screen over the home screen: the home music switch, feedback, and the agreement pages.</summary>
public sealed class SettingController : Component
{
    public const string SCREEN = "Setting";
    public const string BGM_TURN_OFF = "关闭背景音乐";
    public const string BGM_TURN_ON = "打开背景音乐";

    public IHostActivity? activity;
    public Text? toggleBGM;

    public override void Start()
    {
        activity = HostActivity.GetCurrentActivity();
        RefreshToggleBGM();
    }

    public void RefreshToggleBGM()
    {
        if (toggleBGM != null) toggleBGM.text = BgmController.IsOn() ? BGM_TURN_OFF : BGM_TURN_ON;
    }

    public void ToggleBGM()
    {
        // Opened without the home screen's player the switch still flips, for the next time it plays.
        if (BgmController.instance != null) BgmController.instance.ToggleBGM();
        else BgmController.ToggleStored();
        RefreshToggleBGM();
    }

    public void Feedback() => (activity ??= HostActivity.GetCurrentActivity()).Call(HostActivity.FEEDBACK);

    public void ViewPolicy(bool isUsePolicy) =>
        Browser.OpenUrl(isUsePolicy ? Constants.URL_USER_PROTOCOL : Constants.URL_PRIVACY_AGREEMENT);

    public void Close() => ScreenManager.UnloadScreen(SCREEN);
}
