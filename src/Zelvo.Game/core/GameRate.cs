using System.Numerics;
using Zelvo.Engine;

/// <summary>The rating prompt: shown on every third start of its screen until the player rates.</summary>
public class GameRate : Component
{
    public const float ANIMATION_SECONDS = 0.3f;
    public const float BACKGROUND_ALPHA = 0.3f;

    public Image? background;
    public SceneNode? content;
    public IHostActivity? activity;

    public override void Start()
    {
        if (IsNeedShow())
        {
            background = Node.Find("Background")?.GetComponent<Image>();
            content = Node.Find("Content");
            if (background != null) background.Color = background.Color with { A = 0 };
            if (content != null) content.LocalScale = Vector3.Zero;
            Show();
        }
        else
        {
            Node.SetActive(false);
        }
        activity = HostActivity.GetCurrentActivity();
    }

    public static bool IsNeedShow()
    {
        if (Prefs.GetInt(Constants.KEY_IS_NEED_SHOW_RATE, Constants.DEFAULT_IS_NEED_SHOW_RATE) != 1) return false;
        int count = Prefs.GetInt(Constants.KEY_APP_START_COUNT, Constants.DEFAULT_APP_START_COUNT) + 1;
        Prefs.SetInt(Constants.KEY_APP_START_COUNT, count);
        return count % 3 == 0;
    }

    private void Show()
    {
        Log.Info(Constants.TAG + "GameRate Show：");
        FadeBackground(BACKGROUND_ALPHA);
        content?.DoScale(Vector3.One, ANIMATION_SECONDS).SetTarget(content);
    }

    public void OnRateClick()
    {
        (activity ?? HostActivity.GetCurrentActivity()).Call(HostActivity.RATE);
        Prefs.SetInt(Constants.KEY_IS_NEED_SHOW_RATE, 0);
        OnCancelClick();
    }

    public void OnCancelClick()
    {
        FadeBackground(0f);
        if (content != null) content.DoScale(Vector3.Zero, ANIMATION_SECONDS).SetTarget(content).OnComplete(() => Node.SetActive(false));
        else Node.SetActive(false);
    }

    private void FadeBackground(float alpha)
    {
        var image = background;
        if (image == null) return;
        Tweens.To(() => image.Color.A, a => image.Color = image.Color with { A = a }, alpha, ANIMATION_SECONDS).SetTarget(image);
    }
}
