using System.Numerics;
using SkiaSharp;
using Zelvo.Content.Models.Designs;

namespace Zelvo.Content.Scenery;

/// <summary>
/// "level_scene_1.android", the archive the boot screen keeps on the device: one template "level_scene_1",
/// the three islands seen from afar on the open sea, each with its name.
/// </summary>
public static class BootScenery
{
    public const string ArchiveName = "level_scene_1.android";
    public const string TemplateName = "level_scene_1";
    const float Scale = 0.46f;

    static readonly Vector2[] Places = [new(-230, -470), new(240, -20), new(-200, 470)];

    public static byte[] Archive(IReadOnlyList<IslandDef> islands, IReadOnlyList<IslandPicture> pictures)
    {
        var backdrop = IslandPlans.Meadow.Backdrop;
        var root = new SceneryNode(TemplateName)
        {
            Size = new(IslandScenery.CanvasW, IslandScenery.CanvasH),
            Picture = StageIconArt.Picture("boot_backdrop", BackdropArt.W, BackdropArt.H, c => BackdropArt.Draw(c, backdrop with { SkyTop = new(0x4F, 0xA8, 0xF0) }, 7)),
            RaycastTarget = false,
        };
        for (int i = 0; i < islands.Count && i < Places.Length; i++)
        {
            int w = (int)(IslandPicture.W * Scale), h = (int)(IslandPicture.H * Scale);
            var small = pictures[i].Bitmap.Resize(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None));
            using var data = small.Encode(SKEncodedImageFormat.Png, 100);
            var node = root.Add($"land_{islands[i].Id}", Places[i], new(w, h), new ScenePicture($"boot_land_{islands[i].Id}", data.ToArray(), w, h));
            node.RaycastTarget = false;
            small.Dispose();
            var name = node.Add(StageDialog.Label("name", islands[i].Name, new(300, 80), 48, Vector4.One));
            name.Position = new(0, -h / 2f + 40);
        }
        return new SceneryArchiveWriter(ArchiveName).AddTemplate(root).ToBytes();
    }
}
