using System.Numerics;
using SkiaSharp;
using Zelvo.Content.Art;
using Zelvo.Content.Models.Designs;
using Zelvo.Content.Render;
using ArtPalette = Zelvo.Content.Art.Palette;
using Look = Zelvo.Content.Scenery.StageIconArt.Look;

namespace Zelvo.Content.Scenery;

/// <summary>
/// The scenery template "land_N" of an island, laid out for the island screen. Its root, stretched over the
/// 1080 × 1920 canvas, carries the sky and sea picture; its first child is the brick island picture; then
/// "allstep" (one child per progress step: the lit path so far), "alllevelbg" (the four badges of every
/// normal stage in "alllevel", and the boss badges in "level_boss"), "sign_button" (the calendar) and, on
/// top of everything, the stage dialog "popupCanvas". The bottom <see cref="GroundHeight"/> units stay
/// clear: the screen's ground strip and track are drawn under the island.
/// </summary>
public static class IslandScenery
{
    public const float CanvasW = 1080, CanvasH = 1920;
    /// <summary>Where the screen puts the first child (the island picture), from the canvas centre.</summary>
    public static readonly Vector2 IslandOffset = new(0, 65);
    /// <summary>The strip at the bottom of the canvas the scenery leaves clear for the screen's ground.</summary>
    public const float GroundHeight = 470;
    /// <summary>Height of the band stage badges stay in, from the bottom of the canvas.</summary>
    public const float BadgesLow = 560, BadgesHigh = 1700;
    /// <summary>The island picture's pivot: at <see cref="IslandOffset"/> its bottom edge meets <see cref="GroundHeight"/>.</summary>
    static readonly Vector2 IslandPivot = new(0.5f, (CanvasH / 2 + IslandOffset.Y - GroundHeight) / IslandPicture.H);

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
            Picture = StageIconArt.Picture($"backdrop_{island.Id}", BackdropArt.W, BackdropArt.H, c => BackdropArt.Draw(c, plan.Backdrop, plan.Seed, GroundHeight / CanvasH)),
        }.Stretch();
        root.Add(new SceneryNode("island")
        {
            Position = IslandOffset, Pivot = IslandPivot, Size = new(IslandPicture.W, IslandPicture.H),
            Picture = Encode($"island_{island.Id}", picture.Bitmap), RaycastTarget = false,
        });

        var pads = picture.Terrain.PadTops.Select(p => Canvas(picture.Project(p))).ToList();
        root.Add(TrailSteps(picture, pads));
        root.Add(Badges(island, plan, pads, models));
        root.Add(SignButton(plan));
        root.Add(StageDialog.Build(island, models, plan.Accent));
        return root;
    }

    /// <summary>A point of the island picture as a position from the canvas centre (y up).</summary>
    static Vector2 Canvas(Vector2 pixel) => new(pixel.X - IslandPicture.W / 2f, GroundHeight + IslandPicture.H - pixel.Y - CanvasH / 2);

    static SceneryNode Layer(string name)
    {
        var n = new SceneryNode(name).Stretch();
        n.RaycastTarget = false;
        return n;
    }

    /// <summary>Step k shows the path lit from stage 1 up to the stage after the k-th finished one.</summary>
    static SceneryNode TrailSteps(IslandPicture picture, List<Vector2> pads)
    {
        var steps = Layer("allstep");
        var legs = picture.Terrain.PathLegs.Select((leg, i) => TrailArt.Leg($"trail_{i + 1}", leg.Select(p => Canvas(picture.Project(p))).ToList(), pads[i], pads[i + 1])).ToList();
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
        var bg = Layer("alllevelbg");
        var all = bg.Add(Layer("alllevel"));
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
        // Until the screen applies the progress, every stage shows locked.
        foreach (var c in all.Children.Concat(boss.Children)) c.Active = c.Name.EndsWith("_black", StringComparison.Ordinal);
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

    /// <summary>The calendar button, in the top right corner above the island.</summary>
    static SceneryNode SignButton(IslandPlan plan)
    {
        const int size = 190;
        var button = new SceneryNode("sign_button")
        {
            Position = new(CanvasW / 2 - 130, CanvasH / 2 - 150),
            Size = new(size, size),
            Picture = StageIconArt.Picture("sign_button", size, size, c => KitWidgets.IconButton(c, size, ArtPalette.Orange, Icon.Today, false)),
            PressedPicture = StageIconArt.Picture("sign_button_pressed", size, size, c => KitWidgets.IconButton(c, size, ArtPalette.Orange, Icon.Today, true)),
            Button = true,
        };
        const int labelW = 240, labelH = 100;
        button.Add(new SceneryNode("label")
        {
            Position = new(0, -size / 2f + 4), Size = new(labelW, labelH), RaycastTarget = false,
            Picture = StageIconArt.Picture("sign_label", labelW, labelH, c =>
            {
                var body = KitWidgets.Body(labelW, labelH);
                KitShapes.Brick(c, body, plan.Accent, false, ArtStyle.SmallRadius);
                var face = KitShapes.FaceRect(body, false);
                KitText.Label(c, "每日挑战", face.MidX, face.MidY, 32, ArtPalette.White, face.Width - 16, ArtPalette.Dark(plan.Accent));
            }),
        });
        return button;
    }

    static ScenePicture Encode(string name, SKBitmap bitmap) => new(name, bitmap.Width, bitmap.Height, () => ScenePicture.Encode(bitmap));
}
