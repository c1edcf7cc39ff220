using Kaspen;
using Zelvo.Engine;

/// <summary>The "Theme" screen: the stored theme's picture, name, author and description, and its models.</summary>
public class ThemeController : LoadingAndToast
{
    public const string SCREEN = "Theme";

    public static ThemeController? instance;

    public Text title = null!;
    public Text author = null!;
    public Text desc = null!;
    public RawImage pic = null!;
    public Image? header;
    public Theme? theme;

    private readonly ImageLoader imageLoader = new();

    public override void Awake()
    {
        instance = this;
        theme ??= Constants.GetThemeInfo();
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public int GetThemeId() => (theme ??= Constants.GetThemeInfo())?.mtid ?? 0;

    public override void Start()
    {
        theme ??= Constants.GetThemeInfo();
        if (theme == null) return;
        title.text = theme.mtname ?? "";
        author.text = theme.uname ?? "";
        desc.text = theme.mtdesc ?? "";
        if (!string.IsNullOrEmpty(theme.purl)) StartTask(imageLoader.LoadImagePic(theme.purl, OnPicture, 0));
        if (!string.IsNullOrEmpty(theme.upic) && header != null) StartTask(imageLoader.LoadImage(theme.upic, OnAvatar));
    }

    private void OnPicture(ImageResponseT r)
    {
        if (r.url == theme?.purl && r.texture2D != null) pic.Texture = r.texture2D;
    }

    private void OnAvatar(ImageResponse r)
    {
        if (r.url == theme?.upic && r.sprite != null && header != null) header.Sprite = r.sprite;
    }

    public void Close() => ScreenManager.UnloadScreen(SCREEN);
}
