/// <summary>
/// The host the game runs in, reached by method name with a fixed list of arguments. Answers come back
/// as messages to named nodes (SceneNode.SendMessage). Everything goes through this one interface so
/// tests can record the calls and script the answers.
/// </summary>
public interface IHostActivity
{
    /// <summary>A call without a result.</summary>
    void Call(string method, params object?[] args);

    /// <summary>A call that answers at once ("getBannerHeight", "isAppInstalled").</summary>
    T Call<T>(string method, params object?[] args);
}

/// <summary>Where controllers get the host from (the platform's current activity).</summary>
public static class HostActivity
{
    /// <summary>Method names of the calls.</summary>
    public const string CHECK_UPDATE = "checkUpdate", LOAD_AD = "loadAd", RATE = "rate", FEEDBACK = "feedback",
        TO_WEIBO = "toWeibo", JOIN_QQ_GROUP = "joinQQGroup", SHARE = "share", SHOW_REWARD_AD = "showRewardAd",
        GET_BANNER_HEIGHT = "getBannerHeight", SHOW_BANNER_AD = "showBannerAd", HIDE_BANNER_AD = "hideBannerAd",
        IS_APP_INSTALLED = "isAppInstalled", SCAN_FILE = "scanFile";

    /// <summary>Messages of the host to the game.</summary>
    public const string AD_SWITCH_RESPONSE = "AdSwichResponse", IOS_FIRST_ERROR = "OniOSFirstError",
        HIDE_SPLASH_BG = "HideSplashBG", ON_AD_REWARD = "OnAdReward";

    /// <summary>Answers of <see cref="ON_AD_REWARD"/> that carry no reward.</summary>
    public const string AD_ERROR = "error", AD_IOS_ERROR = "iOSError";

    /// <summary>Name of the node that receives the start-up message.</summary>
    public const string HOME_RECEIVER = "HomeController";

    private static IHostActivity? current;

    /// <summary>The current host; the desktop host unless one was set.</summary>
    public static IHostActivity Current
    {
        get => current ??= new DesktopHost();
        set => current = value;
    }

    public static IHostActivity GetCurrentActivity() => Current;
}
