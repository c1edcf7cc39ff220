using Zelvo.Engine;

/// <summary>Fades the logo's group in over a second; <see cref="reset"/> hides it at once.</summary>
public sealed class LogoImageAlphaAni : Component
{
    public const float FADE_SECONDS = 1f;

    public CanvasGroup? group;
    /// <summary>Fade in when the logo first shows, as the scene's animation does on the home screen.</summary>
    public bool fadeInOnStart;

    private CanvasGroup Group => group ??= Node.GetComponent<CanvasGroup>() ?? Node.AddComponent<CanvasGroup>();

    public override void Start()
    {
        if (!fadeInOnStart) return;
        reset();
        FadeIn();
    }

    public void FadeIn()
    {
        Tweens.Kill(Group);
        Group.DoFade(1f, FADE_SECONDS).SetTarget(Group);
    }

    public void reset()
    {
        Tweens.Kill(Group);
        Group.Alpha = 0f;
    }
}
