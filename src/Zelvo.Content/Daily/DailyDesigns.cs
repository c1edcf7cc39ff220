using Zelvo.Content.Models.Designs;

namespace Zelvo.Content.Daily;

/// <summary>
/// The space of daily-challenge models: parametric designs, each parameter with a fixed list of
/// choices, so that every index below <see cref="Count"/> names one distinct model.
/// </summary>
public static class DailyDesigns
{
    sealed record Template(string Kind, int[] Radices, Func<string, int[], BrickModel> Build)
    {
        public int Size => Radices.Aggregate(1, (a, b) => a * b);
    }

    static readonly string[] Walls = ["white", "tan", "light_blue", "yellow", "pink", "light_grey", "lime", "orange"];
    static readonly string[] Roofs = ["red", "blue", "dark_green", "dark_red", "dark_grey", "brown"];
    static readonly string[] Bodies = ["red", "blue", "yellow", "green", "orange", "white", "black", "purple", "medium_blue", "lime"];
    static readonly string[] Stripes = ["red", "blue", "white", "yellow", "dark_green", "black"];

    /// <summary>Colours of the stand every daily model is shown on.</summary>
    public static readonly string[] Stands = ["green", "tan", "light_grey", "medium_blue", "white", "dark_green", "lime", "yellow", "light_blue", "dark_grey", "pink", "orange"];

    static readonly Template[] Templates =
    [
        new("house", [8, 6, 3, 2, 3, 2], (n, p) => Buildings.House(n, 4 + 2 * p[2], 4 + 2 * p[3], 2 + p[4], Walls[p[0]], Roofs[p[1]], chimney: p[5] == 1)),
        new("lighthouse", [6, 5, 5], (n, p) => Buildings.Lighthouse(n, 4 + p[2], Stripes[p[0]], Other(Stripes, p[0], p[1]))),
        new("rocket", [6, 5, 5], (n, p) => Vehicles.Rocket(n, 4 + p[2], Stripes[p[0]], Other(Stripes, p[0], p[1]))),
        new("car", [10, 3], (n, p) => Vehicles.Car(n, Bodies[p[0]], 4 + 2 * p[1])),
        new("truck", [8, 7, 3], (n, p) => Vehicles.Truck(n, Bodies[p[0]], Other(Bodies[..8], p[0], p[1]), 8 + 2 * p[2])),
        new("boat", [8, 3], (n, p) => Vehicles.Boat(n, Bodies[p[0]], 8 + 2 * p[1])),
        new("pagoda", [2, 6], (n, p) => Landmarks.Pagoda(n, 2 + p[0], Roofs[p[1]] == "red" ? "green" : Roofs[p[1]])),
        new("cat", [6, 2], (n, p) => Animals.Cat(n, Bodies[p[0]], 1 + p[1])),
        new("turtle", [3], (n, p) => Animals.Turtle(n, 4 + 2 * p[0])),
        new("pyramid", [4], (n, p) => Landmarks.Pyramid(n, 6 + 2 * p[0])),
        new("castle", [2, 2], (n, p) => Buildings.Castle(n, 12 + 2 * p[0], 2 + p[1])),
    ];

    /// <summary>The i-th choice among the list without the entry at <paramref name="skip"/>.</summary>
    static string Other(string[] list, int skip, int i) => list[i >= skip ? i + 1 : i];

    /// <summary>Number of distinct daily models.</summary>
    public static int Count { get; } = Templates.Sum(t => t.Size) * Stands.Length;

    /// <summary>What model <paramref name="index"/> is: its design kind, parameter choices and stand colour.</summary>
    public static (string Kind, int[] Choices, string Stand) Describe(int index)
    {
        if (index < 0 || index >= Count) throw new ArgumentOutOfRangeException(nameof(index));
        string stand = Stands[index % Stands.Length];
        int rest = index / Stands.Length;
        foreach (var t in Templates)
        {
            if (rest >= t.Size) { rest -= t.Size; continue; }
            var choices = new int[t.Radices.Length];
            for (int i = 0; i < choices.Length; i++) { choices[i] = rest % t.Radices[i]; rest /= t.Radices[i]; }
            return (t.Kind, choices, stand);
        }
        throw new InvalidOperationException("index outside every template");
    }

    public static BrickModel Build(int index, string name)
    {
        var (kind, choices, stand) = Describe(index);
        var model = Templates.First(t => t.Kind == kind).Build(name, choices);
        return Stand.Under(model, stand);
    }
}
