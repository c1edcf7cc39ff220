using System.Numerics;
using SkiaSharp;
using Zelvo.Content.Art;
using Zelvo.Content.Models.Designs;
using Zelvo.Content.Render;
using ArtPalette = Zelvo.Content.Art.Palette;
using Look = Zelvo.Content.Scenery.StageIconArt.Look;

namespace Zelvo.Content.Scenery;

/// <summary>
/// The scenery template "land_N" of an island, laid out for the island screen. Its root carries the sky and
/// sea picture over the whole 1080 × 1920 canvas; its first child is the brick island picture; then
/// "allstep" (one child per progress step: the lit path so far), "alllevelbg" (the four badges of every
/// normal stage in "alllevel", and the boss badges in "level_boss"), "sign_button" (the calendar) and the
/// stage dialog "popupCanvas". Everything that lines up with the island shares the island's rectangle.
/// </summary>
public static class IslandScenery
{
    public const float CanvasW = 1080, CanvasH = 1920;
    /// <summary>Where the island's rectangle sits on the canvas: the screen moves the first child there too.</summary>
    public static readonly Vector2 IslandOffset = new(0, 65);

    public static string ArchiveName(int island) => $"land_{island}.android";
    public static string TemplateName(int island) => $"land_{island}";

    /// <summary>The archive's bytes, from the island's stage pictures (stage 1 first, the boss last).</summary>
    public static byte[] Archive(IslandDef island, IReadOnlyList<RgbaImage> stagePictures)
    {
        var picture = new IslandPicture(IslandPlans.For(island.Id));
        return Archive(island, picture, stagePictures);
    }

    public static byte[] Archive(IslandDef island, IslandPicture picture, IReadOnlyList<RgbaImage> stagePictures)
    {
        var models = stagePictures.Select(p =>
        {
            using var bitmap = PngWriter.ToBitmap(p);
            return SKImage.FromBitmap(bitmap);
        }).ToList();
        try
        {
            return new SceneryArchiveWriter(ArchiveName(island.Id)).AddTemplate(Template(island, picture, models)).ToBytes();
        }
        finally
        {
            foreach (var m in models) m.Dispose();
        }
    }

    public static SceneryNode Template(IslandDef island, IslandPicture picture, IReadOnlyList<SKImage> models)
    {
        var plan = IslandPlans.For(island.Id);
        if (models.Count != island.Stages.Count) throw new ArgumentException("one picture per stage", nameof(models));
        if (plan.Pads.Length != island.Stages.Count) throw new InvalidOperationException($"island {island.Id} has {island.Stages.Count} stages but {plan.Pads.Length} pads");
        var root = new SceneryNode(TemplateName(island.Id))
        {
            Size = new(CanvasW, CanvasH),
            Picture = StageIconArt.Picture($"backdrop_{island.Id}", BackdropArt.W, BackdropArt.H, c => BackdropArt.Draw(c, plan.Backdrop, plan.Seed)),
        };
        var size = new Vector2(IslandPicture.W, IslandPicture.H);
        root.Add("island", IslandOffset, size, Encode($"island_{island.Id}", picture.Bitmap)).RaycastTarget = false;

        var pads = picture.Terrain.PadTops.Select(p => Local(picture.Project(p))).ToList();
        root.Add(TrailSteps(picture, pads));
        root.Add(Badges(island, plan, pads, models));
        root.Add(SignButton(plan));
        root.Add(StageDialog.Build(island, models, plan.Accent));
        return root;
    }

    /// <summary>A picture point as a position in the island's rectangle (centre origin, y up).</summary>
    static Vector2 Local(Vector2 pixel) => new(pixel.X - IslandPicture.W / 2f, IslandPicture.H / 2f - pixel.Y);

    static SceneryNode Island(string name) => new(name) { Position = IslandOffset, Size = new(IslandPicture.W, IslandPicture.H), RaycastTarget = false };

    /// <summary>Step k shows the path lit from stage 1 up to the stage after the k-th finished one.</summary>
    static SceneryNode TrailSteps(IslandPicture picture, List<Vector2> pads)
    {
        var steps = Island("allstep");
        var legs = picture.Terrain.PathLegs.Select((leg, i) => TrailArt.Leg($"trail_{i + 1}", leg.Select(p => Local(picture.Project(p))).ToList(), pads[i], pads[i + 1])).ToList();
        for (int k = 0; k <= pads.Count; k++)
        {
            var step = steps.Add(new SceneryNode($"step_{k}").Stretch());
            step.RaycastTarget = false;
            for (int i = 0; i < Math.Min(k, legs.Count); i++) step.Add(legs[i]);
            if (k == pads.Count) step.Add(TrailArt.Finish(pads[^1]));
        }
        return steps;
    }

    static SceneryNode Badges(IslandDef island, IslandPlan plan, List<Vector2> pads, IReadOnlyList<SKImage> models)
    {
        var bg = Island("alllevelbg");
        var all = bg.Add(new SceneryNode("alllevel").Stretch());
        all.RaycastTarget = false;
        int normal = island.Stages.Count - 1;
        var marker = StageIconArt.Picture("marker", StageIconArt.Marker, StageIconArt.MarkerH, c => StageIconArt.MarkerDrop(c, StageIconArt.Gold));
        for (int n = 1; n <= normal; n++)
        {
            var at = pads[n - 1] + new Vector2(0, StageIconArt.Badge * 0.36f);
            var model = models[n - 1];
            string label = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            all.Add(Badge($"level_{n}", at, model, Look.Finished, plan.Accent, label, false, island.Id));
            all.Add(Badge($"level_{n}_black", at, model, Look.Locked, plan.Accent, label, false, island.Id));
            all.Add(Badge($"level_{n}_gl", at, model, Look.ToPlay, plan.Accent, label, false, island.Id));
            all.Add(new SceneryNode($"level_{n}_indicator")
            {
                Position = at + new Vector2(0, StageIconArt.Badge / 2f + 40), Size = new(StageIconArt.Marker, StageIconArt.MarkerH), Picture = marker, RaycastTarget = false, Active = false,
            });
        }
        var bossAt = pads[normal] + new Vector2(0, StageIconArt.BossBadge * 0.36f);
        var boss = bg.Add(new SceneryNode("level_boss") { Position = bossAt, Size = new(StageIconArt.BossBadge, StageIconArt.BossBadge), Button = true });
        var zero = Vector2.Zero;
        var bossModel = models[normal];
        boss.Add(Badge("boss", zero, bossModel, Look.Finished, plan.Accent, "BOSS", true, island.Id));
        boss.Add(Badge("boss_black", zero, bossModel, Look.Locked, plan.Accent, "BOSS", true, island.Id));
        boss.Add(Badge("boss_green", zero, bossModel, Look.ToPlay, plan.Accent, "BOSS", true, island.Id));
        boss.Add(new SceneryNode("boss_indicator")
        {
            Position = new(0, StageIconArt.BossBadge / 2f + 40), Size = new(StageIconArt.Marker, StageIconArt.MarkerH), Picture = marker, RaycastTarget = false, Active = false,
        });
        foreach (var c in boss.Children.Skip(1)) c.Active = false;
        foreach (var c in all.Children.Where(c => !c.Name.EndsWith("_black", StringComparison.Ordinal))) c.Active = false;
        boss.Children[1].Active = true;
        boss.Children[0].Active = false;
        return bg;
    }

    static SceneryNode Badge(string name, Vector2 at, SKImage model, Look look, SKColor accent, string label, bool boss, int island)
    {
        int size = boss ? StageIconArt.BossBadge : StageIconArt.Badge;
        return new SceneryNode(name)
        {
            Position = at,
            Size = new(size, size),
            Picture = StageIconArt.Picture($"badge_{island}_{name}", size, size, c => StageIconArt.IslandBadge(c, size, model, look, accent, label, boss)),
            Button = !boss,
            RaycastTarget = true,
        };
    }

    /// <summary>The calendar button, in the island's top right corner.</summary>
    static SceneryNode SignButton(IslandPlan plan)
    {
        const int size = 190;
        var button = new SceneryNode("sign_button")
        {
            Position = new(CanvasW / 2 - 120, CanvasH / 2 - 330),
            Size = new(size, size),
            Picture = StageIconArt.Picture("sign_button", size, size, c => KitWidgets.IconButton(c, size, ArtPalette.Orange, Icon.Today, false)),
            PressedPicture = StageIconArt.Picture("sign_button_pressed", size, size, c => KitWidgets.IconButton(c, size, ArtPalette.Orange, Icon.Today, true)),
            Button = true,
        };
        var label = button.Add(StageDialog.Label("label", "每日挑战", new(220, 60), 34, Vector4.One));
        label.Position = new(0, -size / 2f - 10);
        button.Add(new SceneryNode("label_back") { Position = new(0, -size / 2f - 10), Size = new(200, 56), Picture = StageDialog.Solid(), Colour = StageDialog.Colour(plan.Accent) with { W = 0.9f }, RaycastTarget = false });
        // The label's plate goes under the label.
        button.Children.Reverse();
        return button;
    }

    static ScenePicture Encode(string name, SKBitmap bitmap) => new(name, bitmap.Width, bitmap.Height, () => ScenePicture.Encode(bitmap));
}
