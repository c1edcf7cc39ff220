namespace Zelvo.Content.Models.Designs;

/// <summary>Small characters and garden things for the first stages.</summary>
public static class Characters
{
    /// <summary>A robot: feet, legs, body with a control panel, arms, head with eyes and an antenna.</summary>
    public static BrickModel Robot(string name, string colour = "light_grey", bool tall = false)
    {
        var m = new ModelBuilder(name);
        m.Pack(new VoxelShape().Box(0, 0, 0, 5, 0, 3, "dark_grey"), plates: true);
        m.Brick("brick_2x3", "dark_grey", 1, 1, 0);
        m.Brick("brick_2x3", "dark_grey", 3, 1, 0);
        int legs = tall ? 3 : 2;
        for (int i = 0; i < legs; i++)
        {
            m.Brick("brick_1x2", colour, 1, 4 + 3 * i, 1);
            m.Brick("brick_1x2", colour, 4, 4 + 3 * i, 1);
        }
        int y = 4 + 3 * legs;
        m.Pack(new VoxelShape().Box(0, 0, 0, 5, 2, 3, colour), baseY: y);
        m.DecalAt("gear", 3, y + 4.5f, 0, Face.Front);
        m.Brick("brick_1x2", "red", -1, y + 6, 1);
        m.Brick("brick_1x2", "red", 6, y + 6, 1);
        m.Brick("brick_1x2", colour, -1, y + 3, 1);
        m.Brick("brick_1x2", colour, 6, y + 3, 1);
        m.Brick("brick_1x2", colour, -1, y, 1);
        m.Brick("brick_1x2", colour, 6, y, 1);
        m.Brick("plate_2x2", "dark_grey", -1, y - 1, 1);
        m.Brick("plate_2x2", "dark_grey", 5, y - 1, 1);
        y += 9;
        m.Brick("plate_2x4", "dark_grey", 1, y, 0, Face.Left);
        m.Pack(new VoxelShape().Box(1, 0, 0, 4, 1, 3, colour), baseY: y + 1);
        m.DecalAt("eye", 2, y + 4, 0, Face.Front);
        m.DecalAt("eye", 4, y + 4, 0, Face.Front);
        m.Brick("plate_2x2", "dark_grey", 2, y + 7, 1);
        m.Brick("round_brick_1x1", "dark_grey", 2, y + 8, 1);
        m.Brick("round_plate_1x1", "trans_red", 2, y + 11, 1);
        return m.Build();
    }

    /// <summary>A toadstool: white stem, red cap with white spots.</summary>
    public static BrickModel Mushroom(string name)
    {
        var m = new ModelBuilder(name);
        m.Brick("plate_4x4", "green", 0, 0, 0);
        m.Brick("round_brick_2x2", "white", 1, 1, 1);
        m.Brick("round_brick_2x2", "white", 1, 4, 1);
        m.Brick("plate_4x4", "red", 0, 7, 0);
        m.Brick("dome_2x2", "red", 1, 8, 1);
        m.Brick("round_plate_1x1", "white", 0, 8, 0);
        m.Brick("round_plate_1x1", "white", 3, 8, 3);
        m.Brick("round_plate_1x1", "white", 3, 8, 0);
        m.Brick("round_plate_1x1", "white", 0, 8, 3);
        return m.Build();
    }

    /// <summary>A snowman: three white balls of bricks, a carrot nose, a hat.</summary>
    public static BrickModel Snowman(string name)
    {
        var m = new ModelBuilder(name);
        m.Pack(new VoxelShape().Box(0, 0, 0, 5, 0, 5, "white"), plates: true);
        m.Pack(new VoxelShape().Box(1, 0, 1, 4, 1, 4, "white"), baseY: 1);
        m.Pack(new VoxelShape().Box(2, 0, 2, 3, 1, 3, "white"), baseY: 7);
        m.DecalAt("eye", 2.5f, 11.5f, 2, Face.Front);
        m.DecalAt("eye", 3.5f, 11.5f, 2, Face.Front);
        m.Brick("plate_2x2", "black", 2, 13, 2);
        m.Brick("brick_1x1", "black", 2, 14, 2);
        m.Brick("plate_1x2", "red", 1, 7, 1, Face.Left);
        return m.Build();
    }

    /// <summary>A flower pot with three flowers.</summary>
    public static BrickModel FlowerPot(string name)
    {
        var m = new ModelBuilder(name);
        m.Pack(new VoxelShape().Box(0, 0, 0, 3, 1, 3, "reddish_brown"));
        m.Brick("plate_4x4", "brown", 0, 6, 0);
        foreach (var (x, z, c, stems) in new[] { (0, 0, "yellow", 2), (3, 1, "pink", 3), (1, 3, "white", 1) })
        {
            for (int i = 0; i < stems; i++) m.Brick("round_brick_1x1", "green", x, 7 + 3 * i, z);
            int y = 7 + 3 * stems;
            m.Brick("round_plate_2x2", c, x, y, z).Decal("flower", x + 1, y + 1, z + 1, Face.Top);
        }
        return m.Build();
    }

    /// <summary>A little pine tree on a patch of grass.</summary>
    public static BrickModel PineTree(string name, int cones = 3)
    {
        var m = new ModelBuilder(name);
        m.Brick("plate_4x4", "green", 0, 0, 0);
        m.Brick("round_brick_1x1", "reddish_brown", 1, 1, 1);
        m.Brick("round_brick_1x1", "reddish_brown", 1, 4, 1);
        int y = 7;
        for (int i = 0; i < cones; i++, y += 6) m.Brick("cone_2x2", i % 2 == 0 ? "green" : "dark_green", 1, y, 1);
        return m.Build();
    }
}
