namespace Zelvo.Content.Models.Designs;

/// <summary>Houses, towers and other buildings, sized by parameters so stages can grow.</summary>
public static class Buildings
{
    /// <summary>A house of w × d studs with walls of the given number of bricks, a door, windows and a gable roof.</summary>
    public static BrickModel House(string name, int w, int d, int wallRows, string wall, string roof, bool chimney = true)
    {
        var m = new ModelBuilder(name);
        int bw = w + 2, bd = d + 2;
        BasePlate(m, bw, bd, "green");
        var walls = new VoxelShape().Walls(1, 0, 1, w, wallRows - 1, d, wall);
        m.Pack(walls, baseY: 1);
        int top = 1 + wallRows * 3;
        m.DecalAt("door", 1 + w / 2f, 1 + 4.5f, 1, Face.Front);
        if (w >= 6)
        {
            m.DecalAt("window", 2.5f, top - 4.5f, 1, Face.Front);
            m.DecalAt("window", w - 0.5f, top - 4.5f, 1, Face.Front);
        }
        m.DecalAt("window_lit", 1, top - 4.5f, 1 + d / 2f, Face.Left);
        m.DecalAt("window_lit", w + 1, top - 4.5f, 1 + d / 2f, Face.Right);
        // Eaves: a plate ring sticking out one stud, then the roof.
        m.Pack(new VoxelShape().Box(0, 0, 0, w + 1, 0, d + 1, "white"), plates: true, baseY: top);
        var ridge = Parts.GableRoof(m, 0, top + 1, 0, w + 2, d + 2, roof);
        if (chimney) { m.Brick("brick_1x1", "dark_red", w, ridge.Y, ridge.Z); m.Brick("brick_1x1", "dark_red", w, ridge.Y + 3, ridge.Z); }
        return m.Build();
    }

    /// <summary>A grass base plate (or several) covering w × d studs.</summary>
    public static void BasePlate(ModelBuilder m, int w, int d, string colour)
    {
        m.Pack(new VoxelShape().Box(0, 0, 0, w - 1, 0, d - 1, colour), plates: true);
    }

    /// <summary>A striped lighthouse: round tower of the given number of stripes, a lamp room and a dome.</summary>
    public static BrickModel Lighthouse(string name, int stripes, string first = "white", string second = "red")
    {
        var m = new ModelBuilder(name);
        m.Pack(new VoxelShape().Box(0, 0, 0, 5, 0, 5, "tan"), plates: true);
        m.Pack(new VoxelShape().Box(1, 0, 1, 4, 0, 4, "dark_grey"), baseY: 1);
        int y = 4;
        for (int i = 0; i < stripes; i++)
        {
            string c = i % 2 == 0 ? first : second;
            m.Brick("round_brick_2x2", c, 2, y, 2);
            y += 3;
        }
        m.Brick("plate_4x4", "dark_grey", 1, y, 1);
        y += 1;
        m.Piece(p => p.Brick("window_4x1", "white", 1, y, 1).Brick("glass_4x1", "trans_yellow", 1, y, 1));
        m.Piece(p => p.Brick("window_4x1", "white", 1, y, 4).Brick("glass_4x1", "trans_yellow", 1, y, 4));
        m.Brick("round_brick_2x2", "yellow", 2, y, 2);
        m.Brick("round_brick_2x2", "yellow", 2, y + 3, 2);
        m.Brick("round_brick_2x2", "yellow", 2, y + 6, 2);
        m.Brick("plate_4x4", "red", 1, y + 9, 1);
        m.Brick("dome_2x2", "red", 2, y + 10, 2);
        m.Brick("round_plate_1x1", "black", 2, y + 13, 2);
        m.DecalAt("door", 3, 7.5f, 2, Face.Front);
        return m.Build();
    }

    /// <summary>A windmill: tan base, white tower, red roof and a cross of sails on the front.</summary>
    public static BrickModel Windmill(string name)
    {
        var m = new ModelBuilder(name);
        BasePlate(m, 8, 8, "lime");
        m.Pack(new VoxelShape().Walls(1, 0, 1, 6, 1, 6, "tan"), baseY: 1);
        m.DecalAt("door", 1, 4.5f, 4, Face.Left);
        m.PackPiece(new VoxelShape().Box(1, 0, 1, 6, 0, 6, "tan"), plates: true, baseY: 7);
        var tower = new VoxelShape().Walls(2, 0, 2, 5, 3, 5, "white");
        tower.Clear(3, 3, 2);
        m.Pack(tower, baseY: 8);
        m.DecalAt("window", 2, 14.5f, 3.5f, Face.Left);
        m.PackPiece(new VoxelShape().Box(2, 0, 2, 5, 0, 5, "dark_red"), plates: true, baseY: 20);
        Parts.GableRoof(m, 2, 21, 2, 4, 4, "dark_red");
        // Sails: an axle brick through the wall, a white column and a white beam crossing in front.
        m.Piece(p =>
        {
            p.Brick("brick_1x3", "dark_grey", 3, 17, 0);
            foreach (int y in new[] { 8, 11, 14, 20, 23, 26 }) p.Brick("brick_1x1", "white", 3, y, 0);
            p.Brick("brick_1x8", "white", -1, 17, -1, Face.Left);
            p.Brick("round_plate_1x1", "dark_grey", 3, 20, -1);
        });
        return m.Build();
    }

    /// <summary>A castle: curtain walls with battlements, a gate arch, four corner towers with pointed roofs and flags.</summary>
    public static BrickModel Castle(string name, int size = 12, int wallRows = 3, string wall = "light_grey", string roof = "blue", string flag = "red")
    {
        var m = new ModelBuilder(name);
        int n = size;
        BasePlate(m, n + 2, n + 2, "green");
        var walls = new VoxelShape().Walls(1, 0, 1, n, wallRows - 1, n, wall);
        // The gate: two layers cut out of the front wall under a tall arch.
        int gx = n / 2 - 2;
        for (int y = 0; y < 2; y++) for (int x = gx; x < gx + 6; x++) walls.Clear(x, y, 1);
        foreach (var (cx, cz) in Corners(n))
            for (int y = 0; y < wallRows; y++) for (int i = 0; i < 4; i++) for (int k = 0; k < 4; k++) walls.Clear(cx + i, y, cz + k);
        m.Pack(walls, baseY: 1);
        m.Brick("arch_6x1", "dark_grey", gx, 1, 1);
        int top = 1 + wallRows * 3;
        foreach (var (x, z) in WallTop(n))
            if ((x + z) % 2 == 0) m.Brick("brick_1x1", wall, x, top, z);
        int t = 1 + (wallRows + 2) * 3;
        foreach (var (cx, cz) in Corners(n))
        {
            m.Pack(new VoxelShape().Walls(cx, 0, cz, cx + 3, wallRows + 1, cz + 3, "dark_grey"), baseY: 1);
            m.Brick("plate_4x4", "dark_grey", cx, t, cz);
            m.Brick("cone_2x2", roof, cx + 1, t + 1, cz + 1);
            m.Brick("round_brick_1x1", flag, cx + 1, t + 7, cz + 1);
        }
        m.DecalAt("sign_star", n / 2f + 1, top - 1.5f, 1, Face.Front);
        return m.Build();
    }

    static IEnumerable<(int, int)> Corners(int n) => [(0, 0), (n - 2, 0), (0, n - 2), (n - 2, n - 2)];

    static IEnumerable<(int, int)> WallTop(int n)
    {
        for (int x = 4; x <= n - 3; x++) { yield return (x, 1); yield return (x, n); }
        for (int z = 4; z <= n - 3; z++) { yield return (1, z); yield return (n, z); }
    }

    /// <summary>A corner shop: coloured walls, a big shop window under a striped awning, a sign board.</summary>
    public static BrickModel Shop(string name, string wall = "yellow")
    {
        var m = new ModelBuilder(name);
        BasePlate(m, 8, 8, "light_grey");
        var v = new VoxelShape().Walls(1, 0, 2, 6, 2, 6, wall).Walls(1, 3, 3, 6, 3, 6, wall);
        for (int y = 0; y < 3; y++) for (int x = 2; x < 6; x++) v.Clear(x, y, 2);
        m.Pack(v, baseY: 1);
        m.Piece(p => p.Brick("window_4x1", "white", 2, 1, 2).Brick("glass_4x1", "trans_clear", 2, 1, 2));
        for (int x = 1; x < 7; x++) m.Brick("slope45_1x2", x % 2 == 0 ? "red" : "white", x, 10, 1);
        m.Pack(new VoxelShape().Box(1, 0, 2, 6, 0, 6, "dark_red"), plates: true, baseY: 13);
        m.Brick("brick_1x4", "white", 2, 14, 2, Face.Left);
        m.DecalAt("sign_heart", 4, 15.5f, 2, Face.Front);
        m.DecalAt("window", 1, 8, 4.5f, Face.Left);
        m.DecalAt("window", 7, 8, 4.5f, Face.Right);
        m.Brick("round_brick_1x1", "green", 0, 1, 0);
        m.Brick("round_brick_1x1", "green", 7, 1, 0);
        m.Brick("round_plate_1x1", "pink", 0, 4, 0);
        m.Brick("round_plate_1x1", "pink", 7, 4, 0);
        return m.Build();
    }
}
