using Zelvo.Engine;

/// <summary>
/// The loading overlay: fades its backdrop to 0.8 and its icon in over 0.16 s; the icon shows the
/// current frame of the "loading_n" node's animation.
/// </summary>
public class Loading : Component
{
    public const float FADE_SECONDS = 0.16f;
    public const float BACKDROP_ALPHA = 0.8f;

    public Text? info;
    public SceneNode? loadingAni;
    public Image? loadingImage;
    private Image? backdrop;
    private bool looked;

    private void LookUp()
    {
        if (looked) return;
        looked = true;
        backdrop = Node.GetComponent<Image>();
        loadingAni ??= Node.FindDeep("loading_n");
        loadingImage ??= Node.FindDeep("LoadingIcon")?.GetComponent<Image>();
    }

    public void Show() => Show("");

    /// <summary>The message is not displayed.</summary>
    public void Show(string msg)
    {
        LookUp();
        Node.SetActive(true);
        Fade(backdrop, BACKDROP_ALPHA, null);
        Fade(loadingImage, 1f, null);
    }

    public void Hide()
    {
        LookUp();
        Fade(backdrop, 0f, null);
        if (loadingImage != null) Fade(loadingImage, 0f, () => Node.SetActive(false));
        else Node.SetActive(false);
    }

    public bool IsShowing => Node.ActiveSelf;

    public override void Update()
    {
        if (loadingAni == null || loadingAni.IsDestroyed || loadingImage == null) return;
        var frame = loadingAni.GetComponent<Image>()?.Sprite;
        if (frame != null) loadingImage.Sprite = frame;
    }

    private static void Fade(Image? image, float alpha, Action? done)
    {
        if (image == null) return;
        // A new fade replaces one still running, so a late hide cannot undo a show.
        Tweens.Kill(image);
        var tween = Tweens.To(() => image.Color.A, a => image.Color = image.Color with { A = a }, alpha, FADE_SECONDS)
            .SetTarget(image);
        if (done != null) tween.OnComplete(done);
    }
}

/// <summary>Plays a sequence of sprites on the node's image ("UI/Loading/loading_1" … "_12").</summary>
public class SpriteFrames : Component
{
    public List<Sprite> frames = new();
    public float framesPerSecond = 12f;
    private float clock;

    public static List<Sprite> LoadSequence(string prefix, int count)
    {
        var list = new List<Sprite>();
        for (int i = 1; i <= count; i++)
        {
            var sprite = Resources.Load<Sprite>(prefix + i);
            if (sprite != null) list.Add(sprite);
        }
        return list;
    }

    public override void Update()
    {
        if (frames.Count == 0) return;
        clock += Time.UnscaledDeltaTime;
        var image = Node.GetComponent<Image>();
        if (image != null) image.Sprite = frames[(int)(clock * framesPerSecond) % frames.Count];
    }
}
