using Zelvo.Engine;

/// <summary>The home screen's music player, switched by "key_is_play_bgm" (the island's "bgm_switch" is separate).</summary>
public sealed class BgmController : Component
{
    public static BgmController? instance;

    public AudioSource? audioSource;

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public override void Start()
    {
        audioSource ??= Node.GetComponent<AudioSource>();
        if (IsOn()) audioSource?.Play();
    }

    public static bool IsOn() => Prefs.GetInt(Constants.KEY_IS_PLAY_BGM, Constants.DEFAULT_IS_PLAY_BGM) == 1;

    /// <summary>Flips the stored switch; true when music is now on.</summary>
    public static bool ToggleStored()
    {
        bool on = !IsOn();
        Prefs.SetInt(Constants.KEY_IS_PLAY_BGM, on ? 1 : 0);
        return on;
    }

    public void ToggleBGM()
    {
        audioSource ??= Node.GetComponent<AudioSource>();
        if (ToggleStored()) audioSource?.Play();
        else audioSource?.Stop();
    }
}
