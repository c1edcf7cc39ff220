using Zelvo.Content.Models.Designs;

namespace Zelvo.Content.Daily;

/// <summary>
/// The space of daily-challenge models: parametric designs (templates), each parameter with a fixed
/// list of choices, every model shown on a stand of one of <see cref="Stands"/>. A model is named by
/// its template and an index below that template's <see cref="VariantCount"/>; different names give
/// different models.
/// </summary>
public static class DailyDesigns
{
    sealed record Template(string Kind, int[] Radices, Func<string, int[], BrickModel> Build)
    {
        public int Size => Radices.Aggregate(1, (a, b) => a * b) * Stands.Length;
    }

    static readonly string[] Walls = ["white", "tan", "light_blue", "yellow", "pink", "light_grey", "lime", "orange"];
    static readonly string[] Roofs = ["red", "blue", "dark_green", "dark_red", "dark_grey", "brown"];
    static readonly string[] Bodies = ["red", "blue", "yellow", "green", "orange", "white", "black", "purple", "medium_blue", "lime"];
    static readonly string[] CarRoofs = ["white", "black", "light_grey", "dark_grey"];
    static readonly string[] Stripes = ["red", "blue", "white", "yellow", "dark_green", "black"];

    /// <summary>Colours of the stand every daily model is shown on.</summary>
    public static readonly string[] Stands = ["green", "tan", "light_grey", "medium_blue", "white", "dark_green", "lime", "yellow", "light_blue", "dark_grey", "pink", "orange"];

    static readonly Template[] Templates =
    [
        new("house", [8, 6, 3, 2, 3, 2], (n, p) => Buildings.House(n, 4 + 2 * p[2], 4 + 2 * p[3], 2 + p[4], Walls[p[0]], Roofs[p[1]], chimney: p[5] == 1)),
        new("car", [10, 3, 4], (n, p) => Vehicles.Car(n, Bodies[p[0]], 4 + 2 * p[1], p[2] == 0 ? Bodies[p[0]] : CarRoofs.Where(c => c != Bodies[p[0]]).ElementAt(p[2] - 1))),
        new("lighthouse", [6, 5, 5], (n, p) => Buildings.Lighthouse(n, 4 + p[2], Stripes[p[0]], Other(Stripes, p[0], p[1]))),
        new("cat", [10, 2, 3, 3], (n, p) => Animals.Cat(n, Bodies[p[0]], 1 + p[1], new[] { "white", "black", "tan" }[p[2]], new[] { "white", "black", "tan" }[p[3]])),
        new("rocket", [6, 5, 5], (n, p) => Vehicles.Rocket(n, 4 + p[2], Stripes[p[0]], Other(Stripes, p[0], p[1]))),
        new("pagoda", [2, 6, 4, 3], (n, p) => Landmarks.Pagoda(n, 2 + p[0], new[] { "green", "blue", "dark_green", "dark_red", "dark_grey", "brown" }[p[1]],
            new[] { "red", "dark_red", "white", "tan" }[p[2]], new[] { "gold", "yellow", "red" }[p[3]])),
        new("truck", [8, 7, 3], (n, p) => Vehicles.Truck(n, Bodies[p[0]], Other(Bodies[..8], p[0], p[1]), 8 + 2 * p[2])),
        new("turtle", [3, 6, 4], (n, p) => Animals.Turtle(n, 4 + 2 * p[0],
            new[] { "green", "lime", "dark_green", "tan", "orange", "brown" }[p[1]], new[] { "dark_green", "green", "brown", "reddish_brown", "dark_red", "black" }[p[1]],
            new[] { "lime", "yellow", "tan", "light_grey" }[p[2]])),
        new("boat", [8, 3, 4], (n, p) => Vehicles.Boat(n, Bodies[p[0]], 8 + 2 * p[1], new[] { "white", "yellow", "red", "light_blue" }[p[2]])),
        new("pyramid", [4, 5, 3, 3], (n, p) => Landmarks.Pyramid(n, 6 + 2 * p[0], new[] { "tan", "yellow", "light_grey", "white", "orange" }[p[1]],
            new[] { "gold", "red", "blue" }[p[2]], new[] { "yellow", "tan", "lime" }[p[3]])),
        new("castle", [2, 2, 4, 3, 3], (n, p) => Buildings.Castle(n, 12 + 2 * p[0], 2 + p[1], new[] { "light_grey", "tan", "white", "dark_grey" }[p[2]],
            new[] { "blue", "red", "dark_green" }[p[3]], new[] { "red", "yellow", "white" }[p[4]])),
    ];

    /// <summary>The i-th choice among the list without the entry at <paramref name="skip"/>.</summary>
    static string Other(string[] list, int skip, int i) => list[i >= skip ? i + 1 : i];

    public static int TemplateCount => Templates.Length;
    public static string Kind(int template) => Templates[template].Kind;
    public static int VariantCount(int template) => Templates[template].Size;

    /// <summary>
    /// Days in a row with no repeated model when days take the templates in turn and each template
    /// its variants in turn: the template count times the smallest variant count.
    /// </summary>
    public static int DistinctDays { get; } = Templates.Length * Templates.Min(t => t.Size);

    /// <summary>What variant <paramref name="index"/> of a template is: its parameter choices and stand colour.</summary>
    public static (string Kind, int[] Choices, string Stand) Describe(int template, int index)
    {
        var t = Templates[template];
        if (index < 0 || index >= t.Size) throw new ArgumentOutOfRangeException(nameof(index));
        string stand = Stands[index % Stands.Length];
        int rest = index / Stands.Length;
        var choices = new int[t.Radices.Length];
        for (int i = 0; i < choices.Length; i++) { choices[i] = rest % t.Radices[i]; rest /= t.Radices[i]; }
        return (t.Kind, choices, stand);
    }

    public static BrickModel Build(int template, int index, string name)
    {
        var (_, choices, stand) = Describe(template, index);
        return Stand.Under(Templates[template].Build(name, choices), stand);
    }
}
