using System.Collections;
using System.Globalization;
using Zelvo.Engine;

/// <summary>Pictures and videos of the finished model: saved to the share folder or handed to the host to share.</summary>
public sealed partial class GameController
{
    public const string SHARE_TEXT = "看看我在Zelvo上的最新积木搭建作品《埃菲尔铁塔》，好多的模板还有高光提示呢，一起来玩呀！";
    public const string SHARE_MISSING = "分享的文件不存在";
    public const string STORAGE_PERMISSION = "android.permission.WRITE_EXTERNAL_STORAGE";

    /// <summary>Path of the last picture or video written (tests and the command line read it).</summary>
    public string? LastSavedPath { get; private set; }

    public void OnSharePic(bool share)
    {
        IsShare = share;
        SavePicIfCan();
    }

    public void SavePicIfCan()
    {
        if (!HasStoragePermission())
        {
            Log.Info("用户未授权存储权限");
            return;
        }
        Log.Info("用户已授权存储权限");
        if (!IsShare) ui?.SetActive(false);
        StartTask(CaptureScreenshot());
    }

    public IEnumerator CaptureScreenshot()
    {
        Texture2D? result;
        if (!IsShare)
        {
            yield return WaitForEndOfFrame.Instance;
            var screen = Screenshots.CaptureTexture();
            var logo = Resources.Load<Texture2D>("Textures/share_logo");
            result = screen == null ? null : logo == null ? screen : PictureCompositing.Watermark(screen, logo);
        }
        else
        {
            Texture2D? modelPicture = null;
            yield return LoadModelPicture(t => modelPicture = t);
            var background = Resources.Load<Texture2D>("Textures/share_bg");
            result = modelPicture != null && background != null ? PictureCompositing.ShareCard(background, modelPicture) : null;
        }
        if (result == null)
        {
            ui?.SetActive(true);
            ShowToast(IsShare ? "模型图片加载失败" : "截图失败", 1.5f);
            yield break;
        }
        result.FilterMode = FilterMode.Bilinear;
        string path = SavePicToAndroid("Screenshot_" + GetTime() + ".png", result.EncodeToPng());
        if (!IsShare)
        {
            ui?.SetActive(true);
            ShowToast("图片保存成功", 1.5f);
        }
        else Share(true, path);
    }

    /// <summary>The model's catalogue picture: the cached file named by the MD5 of its address, else the address itself.</summary>
    private IEnumerator LoadModelPicture(Action<Texture2D?> done)
    {
        string url = item.purl ?? "";
        string cache = Constants.GetImagePath() + Md5Util.GetMD5Hash(url);
        if (File.Exists(cache))
        {
            done(Texture2D.FromImage(File.ReadAllBytes(cache), "ModelPicture"));
            yield break;
        }
        if (string.IsNullOrEmpty(url))
        {
            done(null);
            yield break;
        }
        var get = HttpWork.Get(url);
        yield return get;
        var texture = get.Failed || get.Status != 200 || get.Body == null ? null : Texture2D.FromImage(get.Body, "ModelPicture");
        if (texture != null)
        {
            yield return null;
            try
            {
                Directory.CreateDirectory(Constants.GetImagePath());
                File.WriteAllBytes(cache, texture.EncodeToPng());
            }
            catch (IOException e) { Log.Error(TAG + "picture cache---" + e.Message); }
        }
        done(texture);
    }

    /// <summary>Writes the bytes to the share folder, announces the file and returns its path.</summary>
    public string SavePicToAndroid(string name, byte[] data)
    {
        string path = WriteToShareFolder(name, data);
        LastSavedPath = path;
        ScanFile([path]);
        return path;
    }

    /// <summary>Writes a capture into the share folder (made when missing) and returns its path.</summary>
    internal static string WriteToShareFolder(string name, byte[] data)
    {
        string folder = Constants.GetSharePath();
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, name);
        File.WriteAllBytes(path, data);
        return path;
    }

    /// <summary>A desktop grants the storage permission to every program of the user.</summary>
    private static bool HasStoragePermission() => true;

    /// <summary>Announces new files to the host's media index (a desktop has none, so its host does nothing).</summary>
    public void ScanFile(string[] paths) => activity.Call(HostActivity.SCAN_FILE, (object)paths);

    public void Share(bool isPic, string path) =>
        activity.Call(HostActivity.SHARE, isPic, path, Constants.currentPackageName, SHARE_TEXT, SHARE_MISSING);

    /// <summary>Local year, month, day, hour, minute and second, unpadded and joined.</summary>
    public static string GetTime() => GetTime(DateTime.Now);

    public static string GetTime(DateTime t) =>
        string.Concat(t.Year.ToString(CultureInfo.InvariantCulture), t.Month.ToString(CultureInfo.InvariantCulture),
            t.Day.ToString(CultureInfo.InvariantCulture), t.Hour.ToString(CultureInfo.InvariantCulture),
            t.Minute.ToString(CultureInfo.InvariantCulture), t.Second.ToString(CultureInfo.InvariantCulture));

    public void OnShareVideo(bool share)
    {
        IsShare = share;
        SaveVideoIfCan();
    }

    public void SaveVideoIfCan()
    {
        if (!HasStoragePermission())
        {
            Log.Info("用户未授权存储权限");
            return;
        }
        Log.Info("用户已授权存储权限");
        SaveVideo();
    }

    public void SaveVideo()
    {
        if (Record.instance == null || isRecording) return;
        if (!VideoEncoder.IsAvailable)
        {
            ShowToast(VideoEncoder.MISSING_MESSAGE, 2f);
            return;
        }
        isRecording = true;
        StartLoading("视频生成中...");
        Record.instance.StartRecord();
        int n = level?.ChildCount ?? 0;
        StartTask(Anim(n > 0 ? 10f / n : 0f));
    }

    public void OnRecordEnd(string? path)
    {
        EndLoading("");
        if (path != null)
        {
            LastSavedPath = path;
            ScanFile([path]);
            if (IsShare) Share(false, path);
            else ShowToast("视频保存成功", 1.5f);
        }
        else ShowToast("视频生成失败", 1.5f);
        isRecording = false;
    }
}
