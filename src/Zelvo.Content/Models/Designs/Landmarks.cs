namespace Zelvo.Content.Models.Designs;

/// <summary>Famous kinds of structures: a lattice tower, a pyramid, a pagoda, a gate, a clock tower, a bridge, a castle.</summary>
public static class Landmarks
{
    /// <summary>
    /// A tall iron lattice tower: four legs joined by arches at the foot, platforms where the legs
    /// step inwards, a slim upper shaft and an antenna.
    /// </summary>
    public static BrickModel LatticeTower(string name, string iron = "reddish_brown")
    {
        var m = new ModelBuilder(name);
        m.Pack(new VoxelShape().Box(-1, 0, -1, 10, 0, 10, "tan"), plates: true);
        foreach (var (x, z) in new[] { (0, 0), (8, 0), (0, 8), (8, 8) })
        {
            m.Brick("brick_2x2", iron, x, 1, z);
            m.Brick("brick_2x2", iron, x, 4, z);
        }
        m.Brick("arch_6x1", iron, 2, 1, 0);
        m.Brick("arch_6x1", iron, 2, 1, 9);
        m.Brick("arch_6x1", iron, 0, 1, 2, Face.Left);
        m.Brick("arch_6x1", iron, 9, 1, 2, Face.Left);
        // First platform: a ring of plates over legs and arches.
        m.PackPiece(new VoxelShape().Walls(0, 0, 0, 9, 0, 9, iron).Walls(1, 0, 1, 8, 0, 8, iron), plates: true, baseY: 7);
        int y = 8;
        // Legs step in one stud per storey; each storey ends with a ring of plates two studs wide.
        for (int k = 1; k <= 2; k++)
        {
            int a = k, b = 8 - k;
            foreach (var (x, z) in new[] { (a, a), (b - 1, a), (a, b - 1), (b - 1, b - 1) })
            {
                m.Brick("brick_2x2", iron, x, y, z);
                m.Brick("brick_2x2", iron, x, y + 3, z);
            }
            y += 6;
            m.PackPiece(new VoxelShape().Walls(a, 0, a, b, 0, b, iron).Walls(a + 1, 0, a + 1, b - 1, 0, b - 1, iron), plates: true, baseY: y);
            y += 1;
        }
        foreach (var (x, z) in new[] { (3, 3), (6, 3), (3, 6), (6, 6) })
        {
            m.Brick("brick_1x1", iron, x, y, z);
            m.Brick("brick_1x1", iron, x, y + 3, z);
        }
        y += 6;
        m.Brick("plate_4x4", iron, 3, y, 3);
        y += 1;
        // Upper shaft: a 2×2 column of lattice-like round bricks up to the top deck, then the antenna.
        for (int i = 0; i < 6; i++)
        {
            foreach (var (x, z) in new[] { (4, 4), (5, 4), (4, 5), (5, 5) })
                m.Brick("round_brick_1x1", iron, x, y, z);
            y += 3;
        }
        m.Brick("plate_2x2", iron, 4, y, 4);
        m.Brick("round_brick_2x2", "dark_grey", 4, y + 1, 4);
        m.Brick("cone_1x1", iron, 4, y + 4, 4);
        m.Brick("round_brick_1x1", "light_grey", 4, y + 7, 4);
        m.Brick("cone_1x1", "red", 4, y + 10, 4);
        return m.Build();
    }

    /// <summary>A stepped pyramid of sand-coloured bricks with a gold cap.</summary>
    public static BrickModel Pyramid(string name, int size = 10, string stone = "tan", string cap = "gold", string sand = "yellow")
    {
        var m = new ModelBuilder(name);
        m.Pack(new VoxelShape().Box(-1, 0, -1, size, 0, size, sand), plates: true);
        var v = new VoxelShape();
        int layer = 0;
        for (int i = 0; 2 * i < size - 1; i++, layer++)
            v.Box(i, layer, i, size - 1 - i, layer, size - 1 - i, stone);
        m.Pack(v, baseY: 1);
        int c = size / 2 - 1;
        m.Brick("slope45_2x2", cap, c, 1 + layer * 3, c);
        m.DecalAt("door", size / 2f, 3.5f, 0, Face.Front);
        return m.Build();
    }

    /// <summary>A pagoda of several storeys, each a red room under a wide green roof.</summary>
    public static BrickModel Pagoda(string name, int storeys = 3, string roof = "green", string wall = "red", string top = "gold")
    {
        var m = new ModelBuilder(name);
        m.Pack(new VoxelShape().Box(0, 0, 0, 9, 0, 9, "light_grey"), plates: true);
        int y = 1;
        for (int s = 0; s < storeys; s++)
        {
            int i = 2 + s, j = 9 - i;
            m.Pack(new VoxelShape().Walls(i, 0, i, j, 1, j, wall), baseY: y);
            m.DecalAt("window_lit", 5, y + 3, i, Face.Front);
            y += 6;
            int e = s;
            m.PackPiece(new VoxelShape().Box(e, 0, e, 9 - e, 0, 9 - e, "dark_green"), plates: true, baseY: y);
            y += 1;
            // A ring of slopes two studs wide, falling outwards on every side.
            for (int x = e; x < 10 - e; x += 2)
            {
                m.Brick("slope45_2x2", roof, x, y, e);
                m.Brick("slope45_2x2", roof, x, y, 8 - e, Face.Back);
            }
            for (int z = e + 2; z < 8 - e; z += 2)
            {
                m.Brick("slope45_2x2", roof, e, y, z, Face.Left);
                m.Brick("slope45_2x2", roof, 8 - e, y, z, Face.Right);
            }
        }
        m.Brick("round_brick_2x2", top, 4, y, 4);
        m.Brick("cone_2x2", top, 4, y + 3, 4);
        return m.Build();
    }

    /// <summary>A square clock tower: brick shaft, clock faces on every side, a pointed roof.</summary>
    public static BrickModel ClockTower(string name, int rows = 6)
    {
        var m = new ModelBuilder(name);
        m.Pack(new VoxelShape().Box(0, 0, 0, 7, 0, 7, "light_grey"), plates: true);
        m.Pack(new VoxelShape().Walls(2, 0, 2, 5, rows - 1, 5, "tan"), baseY: 1);
        int y = 1 + rows * 3;
        m.Pack(new VoxelShape().Box(1, 0, 1, 6, 0, 6, "dark_grey"), plates: true, baseY: y);
        m.Pack(new VoxelShape().Walls(2, 0, 2, 5, 1, 5, "tan"), baseY: y + 1);
        m.DecalAt("clock", 4, y + 4, 2, Face.Front);
        m.DecalAt("clock", 4, y + 4, 6, Face.Back);
        m.DecalAt("clock", 2, y + 4, 4, Face.Left);
        m.DecalAt("clock", 6, y + 4, 4, Face.Right);
        m.DecalAt("door", 4, 5.5f, 2, Face.Front);
        y += 7;
        m.Pack(new VoxelShape().Box(1, 0, 1, 6, 0, 6, "dark_grey"), plates: true, baseY: y);
        y += 1;
        Parts.GableRoof(m, 2, y, 2, 4, 4, "dark_green");
        m.Brick("round_brick_1x1", "gold", 3, y + 4, 3);
        m.Brick("cone_1x1", "gold", 3, y + 7, 3);
        return m.Build();
    }

    /// <summary>A triumphal gate: a great arch between two piers, a frieze and a flat top with a star.</summary>
    public static BrickModel Gate(string name)
    {
        var m = new ModelBuilder(name);
        m.Pack(new VoxelShape().Box(0, 0, 0, 9, 0, 5, "light_grey"), plates: true);
        var piers = new VoxelShape().Box(0, 0, 1, 1, 1, 4, "white").Box(8, 0, 1, 9, 1, 4, "white");
        m.Pack(piers, baseY: 1);
        m.Brick("arch_6x1", "tan", 2, 1, 1);
        m.Brick("arch_6x1", "tan", 2, 1, 4);
        m.Pack(new VoxelShape().Box(0, 0, 1, 9, 1, 4, "white"), baseY: 7);
        m.DecalAt("sign_star", 5, 10, 1, Face.Front);
        m.Pack(new VoxelShape().Box(0, 0, 1, 9, 0, 4, "tan"), plates: true, baseY: 13);
        m.Pack(new VoxelShape().Box(2, 0, 2, 7, 0, 3, "white"), baseY: 14);
        m.Brick("round_brick_1x1", "gold", 4, 17, 2);
        m.Brick("round_brick_1x1", "gold", 5, 17, 3);
        return m.Build();
    }

    /// <summary>A stone bridge over water: two piers, an arch, a deck and railings.</summary>
    public static BrickModel Bridge(string name)
    {
        var m = new ModelBuilder(name);
        m.Pack(new VoxelShape().Box(0, 0, 0, 13, 0, 3, "medium_blue"), plates: true);
        m.Pack(new VoxelShape().Box(0, 0, 0, 3, 1, 3, "dark_grey").Box(10, 0, 0, 13, 1, 3, "dark_grey"), baseY: 1);
        m.Brick("arch_6x1", "light_grey", 4, 1, 0);
        m.Brick("arch_6x1", "light_grey", 4, 1, 3);
        m.Pack(new VoxelShape().Box(0, 0, 1, 13, 0, 2, "light_grey"), baseY: 1 + 6);
        m.Pack(new VoxelShape().Box(0, 0, 0, 13, 0, 3, "tan"), plates: true, baseY: 7 + 3);
        for (int x = 0; x < 14; x += 2)
        {
            m.Brick("brick_1x1", "white", x, 11, 0);
            m.Brick("brick_1x1", "white", x, 11, 3);
        }
        m.Brick("round_brick_1x1", "yellow", 0, 14, 0);
        m.Brick("round_brick_1x1", "yellow", 12, 14, 3);
        return m.Build();
    }
}
