using System.Collections;
using System.Globalization;
using Zelvo.Engine;

/// <summary>
/// The island share panel: a picture of the player's progress on the island shown, with a code image,
/// and a button that saves the panel's area as a picture and hands it to the host to share.
/// </summary>
public sealed class ShareController : Component
{
    public const float CAPTURE_WIDTH = 870, CAPTURE_HEIGHT = 1084;
    public const string CAPTURE_FILE = "Screenshot.png";

    public static ShareController? instance;

    public SceneNode SharePanel = null!;
    public Image ShareImage = null!, ShareBg = null!, Erweima = null!, Cover = null!, CaptureImage = null!;
    public Camera? ShareCamera;
    public LoadImageHelper helper = null!, captureHelper = null!;
    public string url = "";
    public IHostActivity activity = HostActivity.Current;

    /// <summary>The last picture written by <see cref="ScreenShot"/>.</summary>
    public string? LastCapturePath { get; private set; }

    public override void Awake()
    {
        instance = this;
        activity = HostActivity.Current;
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The progress picture's address: "finish" once the island is done, else the picture of the stage to play.</summary>
    public static string ShareImageUrl(int currentIsland, int allStageNum, string? record)
    {
        int t = 0, u = 1;
        if (record != null && record.Length > 2)
        {
            var parts = record.Split('_');
            int v = int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var land) ? land : 1;
            t = parts.Length > 1 && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var stage) ? stage : 0;
            u = v < 2 ? 1 : v;
        }
        string island = Constants.ISLAND_BASE_URL + currentIsland.ToString(CultureInfo.InvariantCulture) + "/share/";
        return allStageNum == t || currentIsland < u ? island + "finish.png" : island + (t + 1).ToString(CultureInfo.InvariantCulture) + ".png";
    }

    /// <summary>Area of the screen that is captured: 870 × 1084 pixels, or the same proportion of narrower screens.</summary>
    public static Rect CaptureArea(float screenWidth, float screenHeight)
    {
        float a = CAPTURE_WIDTH, b = CAPTURE_HEIGHT;
        if (screenWidth < CAPTURE_WIDTH)
        {
            a = screenWidth * 0.8055556f;
            b = a / CAPTURE_WIDTH * CAPTURE_HEIGHT;
        }
        return new Rect((screenWidth - a) / 2, (screenHeight - b) / 2, a, b);
    }

    public void ShowSharePanel(int currentIsland, int allStageNum)
    {
        var panelImage = SharePanel.GetComponent<Image>();
        if (panelImage != null) panelImage.Color = panelImage.Color with { A = 0 };
        SharePanel.SetActive(true);
        foreach (var g in new Graphic[] { ShareBg, Cover, ShareImage }) g.Color = Color.White with { A = 0 };
        Cover.DoFade(1, 0.16f).OnComplete(() =>
        {
            ShareBg.DoFade(1, 0.16f);
            var last = panelImage != null ? (Tween)panelImage.DoFade(0.8f, 0.16f) : Tweens.Delay(0.16f);
            last.OnComplete(() => Cover.DoFade(0, 0.5f));
        });
        url = ShareImageUrl(currentIsland, allStageNum, LandProgress.RecordText);
        Log.Info("Share Iamge Url = " + url);
        helper.LoadImage(ShareImage, url, () =>
        {
            ShareImage.DoFade(1, 2f);
            Erweima.DoFade(1, 2f);
        });
    }

    public void Close()
    {
        SharePanel.SetActive(false);
        ShareImage.Color = ShareImage.Color with { A = 0 };
        Erweima.Color = Erweima.Color with { A = 0 };
    }

    /// <summary>Saves the panel's area of the screen and shares it.</summary>
    public void ScreenShot()
    {
        captureHelper.LoadImage(CaptureImage, url, () => StartTask(Capture()));
    }

    private IEnumerator Capture()
    {
        yield return WaitForEndOfFrame.Instance;
        var screen = Screenshots.CaptureTexture();
        if (screen == null)
        {
            Log.Error("ScreenShot---no picture of the screen");
            yield break;
        }
        var area = CaptureArea(screen.Width, screen.Height);
        int w = Math.Max(1, (int)area.Width), h = Math.Max(1, (int)area.Height), x0 = (int)area.X, y0 = (int)area.Y;
        var picture = new Texture2D(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var c = screen.GetPixel(x0 + x, y0 + y);
                picture.SetPixel(x, y, c with { A = 1 });
            }
        string folder = Constants.GetResourcePath();
        Directory.CreateDirectory(folder);
        string path = folder + CAPTURE_FILE;
        File.WriteAllBytes(path, picture.EncodeToPng());
        LastCapturePath = path;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "截屏了一张照片: {0}", path));
        activity.Call(HostActivity.SHARE, path);
    }
}
