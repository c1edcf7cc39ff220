using System.Numerics;
using Zelvo.Engine;

/// <summary>
/// The placeholder island "noland", shown when an island's archive can be neither found nor downloaded.
/// Installations without a packaged "noland.android" get one written once into the archive store.
/// </summary>
public static class PlaceholderIsland
{
    public const string PICTURE = "UI/MainScene/noland";
    public const string CAPTION = "新的岛屿正在建造中，敬请期待！";

    /// <summary>Opens the placeholder archive, writing it first when neither folder has one.</summary>
    public static AssetArchive? Open()
    {
        string path = LandArchives.LocalPath(-1);
        Log.Info("Ab save path = " + path);
        var archive = AssetArchive.Open(path);
        if (archive != null && archive.Contains(LandArchives.NOLAND_TEMPLATE)) return archive;
        archive?.Unload(false);
        var bytes = Build();
        LandArchives.Store(LandArchives.NOLAND_FILE, -1, bytes);
        return AssetArchive.FromBytes(bytes);
    }

    /// <summary>The archive's bytes: a root with the picture (sea and an empty building site) and a caption.</summary>
    public static byte[] Build()
    {
        var root = SceneNode.CreateDetached(LandArchives.NOLAND_TEMPLATE);
        try
        {
            var rt = root.RectTransform();
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.One;
            rt.SizeDelta = Vector2.Zero;
            var image = root.AddComponent<Image>();
            image.Sprite = Resources.Load<Sprite>(PICTURE);
            if (image.Sprite == null) image.Color = Color.FromRgba32(0x2F, 0xB3, 0xD6);
            var caption = new SceneNode("Caption", root).RectTransform();
            caption.AnchorMin = caption.AnchorMax = new Vector2(0.5f, 0.5f);
            caption.SizeDelta = new Vector2(960, 140);
            caption.AnchoredPosition = new Vector2(0, 420);
            var text = caption.Node.AddComponent<Text>();
            text.Content = CAPTION;
            text.FontSize = 56;
            text.Bold = true;
            text.Color = Color.FromRgba32(0x24, 0x38, 0x5B);
            text.Alignment = TextAnchor.MiddleCenter;
            text.RaycastTarget = false;
            return new AssetArchiveWriter(LandArchives.NOLAND_FILE).AddTemplate(root).ToBytes();
        }
        finally
        {
            SceneNode.DestroyImmediate(root);
        }
    }
}
