using SkiaSharp;
using Zelvo.Content.Models.Designs;

namespace Zelvo.Content.Scenery;

/// <summary>One wobbly ellipse of an island's coast, on the stud grid.</summary>
public sealed record Lobe(float X, float Z, float Rx, float Rz, float Phase);

/// <summary>How a sky and sea look behind an island.</summary>
public sealed record Backdrop(SKColor SkyTop, SKColor SkyLow, SKColor Sea, SKColor SeaDeep, bool Night);

/// <summary>
/// What one island looks like: its stud grid, coast, terraces, stage pads (stage 1 nearest the viewer,
/// the boss last), colours, decorations and the sky and sea behind it.
/// </summary>
public sealed class IslandPlan
{
    public required int Id { get; init; }
    public required uint Seed { get; init; }
    public int Width { get; init; } = 36;
    public int Depth { get; init; } = 60;
    public int Terraces { get; init; } = 3;
    /// <summary>Width of the beach in studs.</summary>
    public int Beach { get; init; } = 2;
    public required Lobe[] Lobes { get; init; }
    public required (int X, int Z, bool Boss)[] Pads { get; init; }
    public string Sand { get; init; } = "tan";
    public string PadColour { get; init; } = "white";
    public string Path { get; init; } = "tan";
    public required Func<int, int, string> Body { get; init; }
    public required Func<int, int, int, string> Grass { get; init; }
    public required Action<TerrainDecor> Decorate { get; init; }
    public required Backdrop Backdrop { get; init; }
    /// <summary>Multiplies the lit colours of the terrain (a night island is darker and bluer).</summary>
    public (float R, float G, float B) Tint { get; init; } = (1, 1, 1);
    public required SKColor Accent { get; init; }
}

/// <summary>The three islands of the game: 青草岛, 海港岛 and 星空岛.</summary>
public static class IslandPlans
{
    static readonly (int, int, bool)[] Route =
        [(10, 8, false), (24, 10, false), (26, 20, false), (12, 24, false), (12, 35, false), (25, 36, false), (24, 47, false), (12, 52, true)];

    public static IslandPlan For(int island) => island switch
    {
        1 => Meadow,
        2 => Harbour,
        3 => Starry,
        _ => throw new ArgumentOutOfRangeException(nameof(island), island, "no such island"),
    };

    public static readonly IslandPlan Meadow = new()
    {
        Id = 1,
        Seed = 101,
        Lobes = [new(18, 30, 17.5f, 29.5f, 0.4f), new(27, 13, 8, 9, 1.3f)],
        Pads = Route,
        Body = (j, l) => j == 0 ? "tan" : "reddish_brown",
        Grass = (l, x, z) => l % 2 == 1 ? "lime" : "green",
        Backdrop = new(new(0x5C, 0xB8, 0xF5), new(0xCD, 0xEB, 0xFF), new(0x3C, 0xC0, 0xDF), new(0x1C, 0x86, 0xBE), false),
        Accent = new(0x3C, 0xB9, 0x5A),
        Decorate = d =>
        {
            d.Model(Buildings.House("deco", 4, 4, 2, "white", "red"), 2, 14);
            d.Model(Buildings.House("deco", 4, 4, 2, "yellow", "blue", chimney: false), 28, 30);
            d.Scatter(12, 2, 2, (x, z) => d.Pine(x, z), 1);
            d.Scatter(10, 2, 2, (x, z) => d.Bush(x, z, d.Next() < 0.5f ? "green" : "dark_green"), 1);
            d.Scatter(6, 2, 2, (x, z) => d.Rock(x, z));
            string[] flowers = ["red", "yellow", "white", "pink", "orange"];
            d.Scatter(30, 1, 1, (x, z) => d.Flower(x, z, flowers[d.Next(0, flowers.Length)]));
        },
    };

    public static readonly IslandPlan Harbour = new()
    {
        Id = 2,
        Seed = 202,
        Lobes = [new(19, 30, 16, 29.5f, 2.1f), new(7, 17, 6, 9, 0.2f), new(30, 42, 6, 9, 4.0f)],
        Pads = Route,
        Path = "light_grey",
        Body = (j, l) => j == 0 ? "tan" : "light_grey",
        Grass = (l, x, z) => l % 2 == 1 ? "green" : "lime",
        Backdrop = new(new(0x4F, 0xA8, 0xF0), new(0xE6, 0xF4, 0xFF), new(0x2F, 0xB3, 0xD6), new(0x16, 0x6F, 0xA8), false),
        Accent = new(0x2D, 0x8C, 0xF0),
        Decorate = d =>
        {
            if (d.NearestFit(31, 44, 2, 2, 10) is var (lx, lz))
            {
                // A striped lighthouse on the far cape: round bricks, a lamp and a red dome.
                for (int i = 0; i < 5; i++) d.Brick("round_brick_2x2", i % 2 == 0 ? "white" : "red", lx, 3 * i, lz);
                d.Brick("round_brick_2x2", "trans_yellow", lx, 15, lz);
                d.Brick("dome_2x2", "red", lx, 18, lz);
                d.Use(lx, lz, 2, 2, 1);
            }
            d.Model(Buildings.House("deco", 4, 4, 2, "white", "blue"), 3, 24);
            d.Model(Buildings.House("deco", 4, 4, 2, "light_blue", "red", chimney: false), 29, 28);
            Pier(d, 16, west: true, "red");
            Pier(d, 30, west: false, "blue");
            d.Scatter(6, 2, 2, (x, z) => d.Bush(x, z), 1);
            d.Scatter(5, 2, 2, (x, z) => d.Pine(x, z, "green"), 1);
            d.Scatter(8, 1, 1, (x, z) => d.Brick("brick_1x1", d.Next() < 0.5f ? "reddish_brown" : "orange", x, 0, z));
            d.Scatter(5, 2, 2, (x, z) => d.Rock(x, z, "dark_grey"));
        },
    };

    public static readonly IslandPlan Starry = new()
    {
        Id = 3,
        Seed = 303,
        Terraces = 4,
        Lobes = [new(18, 17, 16.5f, 15, 0.9f), new(19, 43, 16, 16.5f, 3.3f), new(18, 30, 11, 8, 0)],
        Pads = Route,
        Path = "light_blue",
        PadColour = "light_blue",
        Sand = "light_grey",
        Body = (j, l) => j == 0 ? "light_grey" : "dark_grey",
        Grass = (l, x, z) => l % 2 == 1 ? "green" : "dark_green",
        Backdrop = new(new(0x12, 0x1C, 0x4A), new(0x4A, 0x3F, 0x8F), new(0x2A, 0x4E, 0x96), new(0x14, 0x25, 0x5E), true),
        Tint = (0.62f, 0.68f, 0.95f),
        Accent = new(0x8E, 0x6C, 0xF0),
        Decorate = d =>
        {
            // An observatory: a round white tower under a dome, its window lit.
            if (d.NearestFit(28, 50, 4, 4, 12) is var (ox, oz))
            {
                d.Brick("plate_4x4", "light_grey", ox, 0, oz);
                for (int i = 0; i < 3; i++) d.Brick("round_brick_2x2", "white", ox + 1, 1 + 3 * i, oz + 1);
                d.Brick("plate_4x4", "dark_grey", ox, 10, oz);
                d.Brick("dome_2x2", "white", ox + 1, 11, oz + 1);
                d.Glow(ox + 1, 6, oz + 1, 1, 0);
                d.Use(ox, oz, 4, 4, 1);
            }
            d.Scatter(12, 2, 2, (x, z) => d.Pine(x, z, "dark_green"), 1);
            d.Scatter(10, 1, 1, (x, z) =>
            {
                d.Brick("round_brick_1x1", "dark_grey", x, 0, z);
                d.Brick("round_brick_1x1", "dark_grey", x, 3, z);
                d.Brick("round_brick_1x1", "trans_yellow", x, 6, z);
                d.Glow(x, 8, z);
            }, 2);
            string[] crystals = ["trans_light_blue", "trans_green", "trans_clear"];
            d.Scatter(9, 2, 2, (x, z) =>
            {
                d.Brick("slope45_2x2", crystals[d.Next(0, crystals.Length)], x, 0, z, d.Next(0, 4));
                d.Glow(x, 2, z, 1, 1);
            });
        },
    };

    /// <summary>
    /// A wooden pier on posts running from the coast of row z out to sea (towards −x or +x), with a boat
    /// moored beside its end and crates on the quay.
    /// </summary>
    static void Pier(TerrainDecor d, int z, bool west, string hull)
    {
        var t = d.Terrain;
        int step = west ? -1 : 1;
        int coast = west ? Enumerable.Range(0, t.Width).FirstOrDefault(x => t.IsLand(x, z) && t.IsLand(x, z + 1), -1)
                         : Enumerable.Range(0, t.Width).LastOrDefault(x => t.IsLand(x, z) && t.IsLand(x, z + 1), -1);
        if (coast < 0) return;
        int y = t.Top(coast, z) - 1;
        int end = coast;
        for (int i = 1; i <= 8; i++)
        {
            int x = coast + step * i;
            if (x < -8 || x > t.Width + 8 || t.IsLand(x, z) || t.IsLand(x, z + 1)) continue;
            d.BrickAt("plate_1x2", "reddish_brown", x, y, z);
            if (i % 3 == 0)
            {
                d.BrickAt("round_brick_1x1", "brown", x, y - 3, z);
                d.BrickAt("round_brick_1x1", "brown", x, y - 3, z + 1);
            }
            end = x;
        }
        // The boat: a hull of two bricks, a white deck, a mast with a sail.
        int bx = west ? end - 1 : end - 4, bz = z + 3;
        d.BrickAt("brick_2x6", hull, bx, 0, bz, 1);
        d.BrickAt("plate_2x6", "white", bx, 3, bz, 1);
        d.BrickAt("round_brick_1x1", "white", bx + 3, 4, bz);
        d.BrickAt("round_brick_1x1", "white", bx + 3, 7, bz);
        d.BrickAt("slope45_2x2", "white", west ? bx + 4 : bx + 1, 4, bz, west ? 1 : 3);
        for (int k = 0; k < 3; k++)
            if (t.IsFree(coast - step * (1 + k), z - 1))
            {
                d.Brick("brick_1x1", k % 2 == 0 ? "orange" : "reddish_brown", coast - step * (1 + k), 0, z - 1);
                d.Use(coast - step * (1 + k), z - 1, 1, 1);
            }
    }
}
