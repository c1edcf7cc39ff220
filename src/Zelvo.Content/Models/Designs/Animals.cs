namespace Zelvo.Content.Models.Designs;

/// <summary>Animals, built from packed blocks with eyes as decals. They face the front (−z).</summary>
public static class Animals
{
    /// <summary>A sitting cat: body, head with pointed ears, white paws, a tail up the back.</summary>
    public static BrickModel Cat(string name, string fur = "orange", int scale = 1, string paws = "white", string tip = "white")
    {
        var m = new ModelBuilder(name);
        var v = new VoxelShape()
            .Box(0, 0, 1, 3, 1, 4, fur)
            .Box(0, 2, 0, 3, 3, 2, fur);
        v.Set(1, 0, 1, paws).Set(2, 0, 1, paws);
        if (scale > 1) v.Box(0, 0, 5, 3, 0, 5, fur);
        m.Pack(v);
        m.Brick("slope45_1x2", fur, 0, 12, 1);
        m.Brick("slope45_1x2", fur, 3, 12, 1);
        m.DecalAt("eye", 1, 10, 0, Face.Front);
        m.DecalAt("eye", 3, 10, 0, Face.Front);
        int tz = scale > 1 ? 6 : 5;
        m.Brick("plate_2x2", fur, 1, 0, tz);
        m.Brick("brick_1x1", fur, 2, 1, tz);
        m.Brick("brick_1x1", fur, 2, 4, tz);
        m.Brick("round_brick_1x1", tip, 2, 7, tz);
        return m.Build();
    }

    /// <summary>A standing dog: four legs, long body, head with snout and floppy ears, tail.</summary>
    public static BrickModel Dog(string name, string fur = "tan")
    {
        var m = new ModelBuilder(name);
        foreach (var (x, z) in new[] { (0, 1), (3, 1), (0, 5), (3, 5) })
        {
            m.Brick("brick_1x1", fur, x, 0, z);
            m.Brick("round_plate_1x1", "white", x, 3, z);
        }
        m.Pack(new VoxelShape().Box(0, 0, 1, 3, 1, 6, fur), baseY: 4);
        // The snout plate reaches back onto the body and carries the head.
        m.Brick("plate_2x4", "white", 1, 10, -2);
        m.Piece(p => p.Brick("plate_1x2", fur, 0, 10, 0).Brick("plate_1x2", fur, 3, 10, 0));
        m.Pack(new VoxelShape().Box(0, 0, 0, 3, 1, 2, fur), baseY: 11);
        m.Brick("round_plate_1x1", "black", 1, 11, -2);
        m.Brick("round_plate_1x1", "black", 2, 11, -2);
        m.DecalAt("eye", 1, 15.5f, 0, Face.Front);
        m.DecalAt("eye", 3, 15.5f, 0, Face.Front);
        m.Brick("slope45_1x2", "brown", 0, 17, 1, Face.Back);
        m.Brick("slope45_1x2", "brown", 3, 17, 1, Face.Back);
        m.Brick("brick_1x1", fur, 2, 10, 6);
        m.Brick("round_brick_1x1", "white", 2, 13, 6);
        return m.Build();
    }

    /// <summary>A duck: yellow body and head, orange beak and feet.</summary>
    public static BrickModel Duck(string name, string body = "yellow")
    {
        var m = new ModelBuilder(name);
        Buildings.BasePlate(m, 6, 8, "medium_blue");
        m.Pack(new VoxelShape().Box(1, 0, 1, 4, 1, 6, body), baseY: 1);
        m.Brick("slope45_2x2", body, 2, 7, 5, Face.Back);
        m.Pack(new VoxelShape().Box(2, 0, 1, 3, 0, 2, body).Box(2, 1, 2, 3, 1, 2, body), baseY: 7);
        m.Brick("plate_2x2", "orange", 2, 10, 0);
        m.DecalAt("eye", 2.4f, 11.5f, 2, Face.Front);
        m.DecalAt("eye", 3.6f, 11.5f, 2, Face.Front);
        m.Brick("slope45_1x2", "white", 1, 7, 3, Face.Left);
        m.Brick("slope45_1x2", "white", 4, 7, 3, Face.Right);
        return m.Build();
    }

    /// <summary>A penguin: black round-ish body with a white belly, orange feet and beak.</summary>
    public static BrickModel Penguin(string name, int height = 3)
    {
        var m = new ModelBuilder(name);
        Buildings.BasePlate(m, 6, 6, "white");
        m.Brick("plate_1x2", "orange", 1, 1, 0, Face.Left);
        m.Brick("plate_1x2", "orange", 3, 1, 0, Face.Left);
        var v = new VoxelShape().Box(1, 0, 1, 4, height - 1, 3, "black");
        for (int y = 0; y < height - 1; y++) { v.Set(2, y, 1, "white"); v.Set(3, y, 1, "white"); }
        v.Box(1, height, 1, 4, height + 1, 3, "black");
        m.Pack(v, baseY: 1);
        int top = 1 + (height + 2) * 3;
        m.DecalAt("eye", 1.8f, top - 3, 1, Face.Front);
        m.DecalAt("eye", 4.2f, top - 3, 1, Face.Front);
        m.Brick("slope45_1x2", "black", -1, 1, 2, Face.Left);
        m.Brick("slope45_1x2", "black", 5, 1, 2, Face.Right);
        m.Brick("plate_4x4", "black", 1, top, 0);
        m.Brick("plate_1x2", "orange", 2, top - 1, 0, Face.Left);
        m.Brick("dome_2x2", "black", 2, top + 1, 1);
        return m.Build();
    }

    /// <summary>A turtle: stepped green shell, head, four feet, eyes.</summary>
    public static BrickModel Turtle(string name, int size = 6, string shell = "green", string rim = "dark_green", string skin = "lime")
    {
        var m = new ModelBuilder(name);
        int s = size;
        Buildings.BasePlate(m, s + 4, s + 6, "tan");
        var v = new VoxelShape().Box(0, 0, 0, s - 1, 0, s - 1, rim);
        int layer = 1;
        for (int i = 1; 2 * i < s; i++, layer++)
            v.Box(i, layer, i, s - 1 - i, layer, s - 1 - i, layer % 2 == 1 ? shell : rim);
        v.Box(-1, 0, 0, -1, 0, 1, skin).Box(s, 0, 0, s, 0, 1, skin);
        v.Box(-1, 0, s - 2, -1, 0, s - 1, skin).Box(s, 0, s - 2, s, 0, s - 1, skin);
        // Shell and legs stand on the sand, two studs in from its edges.
        var placed = new VoxelShape();
        foreach (var c in v.Cells) placed.Set(c.X + 2, c.Y, c.Z + 3, c.Colour);
        m.Pack(placed, baseY: 1);
        int hx = s / 2 + 1;
        m.Pack(new VoxelShape().Box(hx, 0, 1, hx + 1, 0, 2, skin), baseY: 1);
        m.Pack(new VoxelShape().Box(hx, 0, 0, hx + 1, 0, 3, skin), baseY: 4);
        m.DecalAt("eye", hx + 0.5f, 5.5f, 0, Face.Front);
        m.DecalAt("eye", hx + 1.5f, 5.5f, 0, Face.Front);
        m.Brick("cone_1x1", skin, hx, 1, s + 3);
        return m.Build();
    }

    /// <summary>A pig: pink body on four legs, big snout, ears, curly tail.</summary>
    public static BrickModel Pig(string name)
    {
        var m = new ModelBuilder(name);
        foreach (var (x, z) in new[] { (0, 0), (3, 0), (0, 4), (3, 4) })
            m.Brick("brick_1x1", "pink", x, 0, z);
        var body = new VoxelShape().Box(0, 0, 0, 3, 1, 5, "pink");
        body.Clear(1, 1, 0);
        body.Clear(2, 1, 0);
        m.Pack(body, baseY: 3);
        // The snout reaches back onto the body's lower layer.
        m.Brick("brick_2x3", "pink", 1, 6, -2);
        m.Brick("round_plate_1x1", "dark_red", 1, 9, -2);
        m.Brick("round_plate_1x1", "dark_red", 2, 9, -2);
        m.DecalAt("eye", 0.8f, 7.5f, 0, Face.Front);
        m.DecalAt("eye", 3.2f, 7.5f, 0, Face.Front);
        m.Brick("slope45_1x2", "pink", 0, 9, 0, Face.Front);
        m.Brick("slope45_1x2", "pink", 3, 9, 0, Face.Front);
        m.Brick("round_plate_1x1", "pink", 2, 9, 5);
        m.Brick("round_plate_1x1", "pink", 2, 10, 5);
        return m.Build();
    }
}
