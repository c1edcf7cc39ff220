using System.Numerics;
using Zelvo.Engine;

namespace Zelvo.Game.Tests.island;

/// <summary>
/// An island archive with the node layout the island screen looks for, written with the engine's writer:
/// <c>normal</c> stages, the boss, the path steps, the stage dialog and the calendar button.
/// </summary>
public static class TestIsland
{
    public static byte[] Bytes(int land, int normal = 6, string? archiveName = null)
    {
        var root = SceneNode.CreateDetached(LandArchives.TemplateName(land));
        try
        {
            Stretch(root).AddComponent<Image>().Color = Color.Clear;
            Stretch(new SceneNode("island", root)).AddComponent<Image>().Sprite = Picture();
            var bg = Stretch(new SceneNode("alllevelbg", root));
            var all = Stretch(new SceneNode("alllevel", bg));
            for (int n = 1; n <= normal; n++)
            {
                var at = new Vector2(-300 + 120 * (n - 1), -200 + 100 * (n - 1));
                foreach (var suffix in new[] { "", "_black", "_gl", "_indicator" })
                    Icon(all, "level_" + n + suffix, at + (suffix == "_indicator" ? new Vector2(0, 110) : Vector2.Zero), suffix != "_indicator");
            }
            var boss = Icon(bg, "bossbg", new Vector2(300, 500), true);
            foreach (var name in new[] { "boss", "boss_black", "boss_green", "boss_indicator" }) Icon(boss.Node, name, Vector2.Zero, name != "boss_indicator");
            var steps = Stretch(new SceneNode("allstep", root));
            for (int k = 0; k <= normal + 1; k++) Icon(steps, "step" + k, new Vector2(0, -600), false);
            var popup = Stretch(new SceneNode("popupCanvas", root));
            popup.AddComponent<Image>().Color = new Color(0, 0, 0, 0.5f);
            Icon(popup, "panel", new Vector2(0, 0), false).Node.RectTransform().SizeDelta = new Vector2(800, 1000);
            Icon(popup, "cancel", new Vector2(380, 500), true);
            Icon(popup, "cancel_r", Vector2.Zero, true);
            var icons = Stretch(new SceneNode("level_icon", popup));
            for (int n = 1; n <= normal; n++)
            {
                Icon(icons, "p_" + n, Vector2.Zero, false);
                Icon(icons, "p_" + n + "_black", Vector2.Zero, false);
            }
            var pBoss = Icon(popup, "p_bossbg", Vector2.Zero, false);
            foreach (var name in new[] { "p_boss", "p_boss_black", "p_boss_green" }) Icon(pBoss.Node, name, Vector2.Zero, false);
            var titles = Stretch(new SceneNode("level_text", popup));
            for (int n = 1; n <= normal + 1; n++) Icon(titles, "title" + n, new Vector2(0, 300), false);
            var buttons = Stretch(new SceneNode("button_unlock", popup));
            foreach (var name in new[] { "unlock", "unlock_disable", "unlock_again" }) Icon(buttons, name, new Vector2(0, -300), true);
            var lines = Stretch(new SceneNode("level_text2", popup));
            foreach (var name in new[] { "text_unlock", "text_unable", "text_boss_unable" }) Icon(lines, name, new Vector2(0, -150), false);
            Icon(popup, "next_land_hint", Vector2.Zero, false);
            popup.SetActive(false);
            Icon(root, "sign_button", new Vector2(400, 800), true);
            return new AssetArchiveWriter(archiveName ?? LandArchives.FileName(land)).AddTemplate(root).ToBytes();
        }
        finally
        {
            SceneNode.DestroyImmediate(root);
        }
    }

    /// <summary>Writes island <paramref name="land"/>'s archive where the screen looks first after the packaged folder.</summary>
    public static string Store(int land, int normal = 6)
    {
        Directory.CreateDirectory(LandArchives.StoreFolder);
        string path = LandArchives.StoreFolder + LandArchives.FileName(land);
        File.WriteAllBytes(path, Bytes(land, normal));
        return path;
    }

    /// <summary>The island's picture: green land over the sea, its bottom rows left clear for the screen's ground.</summary>
    private static Sprite Picture()
    {
        var t = new Texture2D(9, 16);
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 9; x++)
                t.SetPixel(x, y, y < 4 ? Color.Clear : y < 6 || y > 13 ? Color.FromRgba32(0x2F, 0xB3, 0xD6) : Color.FromRgba32(0x6C, 0xC0, 0x70));
        t.Apply();
        return Sprite.Create(t);
    }

    private static SceneNode Stretch(SceneNode node)
    {
        var rt = node.RectTransform();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        return node;
    }

    private static Image Icon(SceneNode parent, string name, Vector2 at, bool button)
    {
        var node = new SceneNode(name, parent);
        var rt = node.RectTransform();
        rt.SizeDelta = new Vector2(100, 100);
        rt.AnchoredPosition = at;
        var image = node.AddComponent<Image>();
        image.Color = name.Contains("black") ? Color.FromRgba32(0x70, 0x70, 0x78)
            : name.Contains("_gl") || name.Contains("green") ? Color.FromRgba32(0xFF, 0xC9, 0x3C)
            : name.Contains("indicator") ? Color.FromRgba32(0xE8, 0x41, 0x2C)
            : name == "panel" ? Color.FromRgba32(0xFB, 0xF7, 0xEE)
            : Color.FromRgba32(0x3C, 0xB9, 0x5A);
        if (button) node.AddComponent<Button>().TargetGraphic = image;
        return image;
    }
}
