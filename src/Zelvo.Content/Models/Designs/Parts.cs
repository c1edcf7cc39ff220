namespace Zelvo.Content.Models.Designs;

/// <summary>Building blocks shared by the designs.</summary>
static class Parts
{
    /// <summary>
    /// A pitched roof over the box [x0, x0+w) × [z0, z0+d) at height y, slopes facing front and back;
    /// d must be even. Returns the height and first row of the ridge's top, where a chimney can stand.
    /// </summary>
    public static (int Y, int Z) GableRoof(ModelBuilder m, int x0, int y, int z0, int w, int d, string colour)
    {
        int rows = d / 2;
        for (int r = 0; r < rows; r++)
        {
            int yy = y + r * 3;
            int zf = z0 + r, zb = z0 + d - 2 - r;
            if (zf + 1 >= zb) { Ridge(m, x0, yy, zf, w, zb + 2 - zf, colour); return (yy + 1, zf); }
            for (int x = x0; x < x0 + w; x += 2)
            {
                string shape = x + 2 <= x0 + w ? "slope45_2x2" : "slope45_1x2";
                m.Brick(shape, colour, x, yy, zf, Face.Front);
                m.Brick(shape, colour, x, yy, zb, Face.Back);
            }
            if (zb - zf > 2)
                for (int x = x0; x < x0 + w; x += 2)
                    m.Brick(x + 2 <= x0 + w ? BrickLibrary2(2, zb - zf - 2) : BrickLibrary2(1, zb - zf - 2), colour, x, yy, zf + 2);
        }
        throw new ArgumentException("roof depth must be even and at least 2");
    }

    static void Ridge(ModelBuilder m, int x0, int y, int z, int w, int depth, string colour)
    {
        for (int x = x0; x < x0 + w; x += 2)
            m.Brick(x + 2 <= x0 + w ? $"tile_2x{Math.Min(depth, 2)}" : $"tile_1x{Math.Min(depth, 2)}", colour, x, y, z);
    }

    static string BrickLibrary2(int w, int d) => $"brick_{Math.Min(w, d)}x{Math.Max(w, d)}";
}
