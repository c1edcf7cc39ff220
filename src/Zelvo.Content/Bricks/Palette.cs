namespace Zelvo.Content.Bricks;

/// <summary>One named brick colour. Packages name it as "Materials/" + <see cref="Name"/>, MCD files by "Materials/" + <see cref="Id"/>.</summary>
public sealed record BrickColour(string Name, short Id, byte R, byte G, byte B, byte A = 255)
{
    public bool Transparent => A < 255;
}

/// <summary>The brick colours of the game.</summary>
public static class Palette
{
    public static readonly IReadOnlyList<BrickColour> All =
    [
        new("white", 1, 242, 243, 242),
        new("light_grey", 2, 163, 162, 165),
        new("dark_grey", 3, 99, 95, 98),
        new("black", 4, 33, 33, 36),
        new("red", 5, 201, 26, 9),
        new("dark_red", 6, 123, 46, 47),
        new("orange", 7, 254, 138, 24),
        new("yellow", 8, 250, 200, 10),
        new("tan", 9, 228, 205, 158),
        new("brown", 10, 88, 57, 39),
        new("reddish_brown", 11, 130, 66, 42),
        new("lime", 12, 187, 233, 11),
        new("green", 13, 35, 120, 65),
        new("dark_green", 14, 24, 70, 50),
        new("light_blue", 15, 159, 195, 233),
        new("medium_blue", 16, 90, 147, 219),
        new("blue", 17, 0, 85, 191),
        new("dark_blue", 18, 10, 52, 99),
        new("purple", 19, 129, 0, 123),
        new("pink", 20, 252, 151, 172),
        new("gold", 21, 220, 160, 50),
        new("trans_clear", 22, 238, 238, 238, 110),
        new("trans_light_blue", 23, 174, 233, 239, 140),
        new("trans_red", 24, 201, 26, 9, 150),
        new("trans_yellow", 25, 245, 205, 47, 150),
        new("trans_green", 26, 132, 182, 141, 150),
    ];

    static readonly Dictionary<string, BrickColour> ByName = All.ToDictionary(c => c.Name);

    public static BrickColour Get(string name) =>
        ByName.TryGetValue(name, out var c) ? c : throw new KeyNotFoundException("no colour " + name);

    public static bool Has(string name) => ByName.ContainsKey(name);

    /// <summary>
    /// The palette as the engine's material library reads it ("assets/Materials/palette.json"): an
    /// object mapping each material name to its definition, once by colour name (packages) and once
    /// by id (MCD files). Colours are 0..1 floats; see-through colours are marked transparent.
    /// </summary>
    public static string ToJson()
    {
        var sb = new System.Text.StringBuilder("{\n");
        var entries = All.Select(c => (Key: c.Name, Colour: c)).Concat(All.Select(c => (Key: c.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), Colour: c))).ToList();
        for (int i = 0; i < entries.Count; i++)
        {
            var (key, c) = entries[i];
            string F(byte v) => (v / 255f).ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
            sb.Append($"  \"{key}\": {{\"shader\": \"Standard\", \"color\": [{F(c.R)}, {F(c.G)}, {F(c.B)}, {F(c.A)}], \"glossiness\": 0.6, \"transparent\": {(c.Transparent ? "true" : "false")}}}");
            sb.Append(i + 1 < entries.Count ? ",\n" : "\n");
        }
        return sb.Append("}\n").ToString();
    }
}
