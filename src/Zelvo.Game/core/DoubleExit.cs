using System.Numerics;
using Zelvo.Engine;

/// <summary>
/// Quits on a second back press within the prompt's time. Acts only while exactly one screen is
/// loaded and nothing (a loading overlay, the building screen) has forbidden it.
/// </summary>
public class DoubleExit : Component
{
    public static DoubleExit? instance;

    public const float POP_IN_SECONDS = 0.4f;
    public string tips = "再按一次退出";
    public float interval = 5;
    public SceneNode? content;
    public Text? info;
    public Vector3 originalScale;
    public bool isShowing;
    public bool isCanExit;
    private Tween? hideTimer;

    /// <summary>Ends the application; tests record the call instead.</summary>
    internal static Action QuitApplication = Platform.Quit;

    /// <summary>Every live prompt, newest last: when a screen on top goes, the one below becomes current again.</summary>
    private static readonly List<DoubleExit> live = new();

    public override void Awake()
    {
        instance = this;
        live.Add(this);
        isCanExit = true;
        if (content != null) Bind(content, info);
    }

    /// <summary>Takes the prompt's node and label: remembers the node's scale and writes the tip.</summary>
    public void Bind(SceneNode promptContent, Text? label)
    {
        content = promptContent;
        info = label;
        originalScale = content.LocalScale;
        if (info != null) info.text = tips;
    }

    public override void OnDestroy()
    {
        live.Remove(this);
        live.RemoveAll(e => e.IsDestroyed);
        if (instance == this) instance = live.Count > 0 ? live[^1] : null;
    }

    public void ChangeExit(bool canExit) => isCanExit = canExit;

    public bool IsCanExit() => ScreenManager.LoadedCount <= 1 && isCanExit;

    public override void Update()
    {
        if (!(Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.Home))) return;
        if (ScreenManager.LoadedCount != 1 || !isCanExit) return;
        Log.Info(Constants.TAG + "DoubleExit------------------:Back");
        if (isShowing) Exit();
        else Show();
    }

    public void Show()
    {
        Log.Info(Constants.TAG + "DoubleExit------------------:Show");
        isShowing = true;
        if (content == null) return;
        content.SetActive(true);
        content.DoScale(Vector3.One, POP_IN_SECONDS).SetEase(Ease.OutBack).SetTarget(content)
            .OnComplete(() => hideTimer = Tweens.Delay(interval).SetTarget(content).OnComplete(Hide));
    }

    public void Hide()
    {
        hideTimer?.Kill();
        hideTimer = null;
        if (content != null)
        {
            content.SetActive(false);
            content.LocalScale = originalScale;
        }
        isShowing = false;
    }

    public void Exit()
    {
        Log.Info(Constants.TAG + "DoubleExit------------------:Exit");
        SQLite.CloseIfOpen();
        QuitApplication();
    }
}
