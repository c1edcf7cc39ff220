namespace Zelvo.Content.Models.Designs;

/// <summary>One stage of an island.</summary>
public sealed record StageDef(int Island, int Stage, string Name, bool Boss, Func<BrickModel> Build)
{
    public string Config => $"{Island}/p{Stage:D2}";
}

/// <summary>One island: its name and its stages (the last one the boss).</summary>
public sealed record IslandDef(int Id, string Name, IReadOnlyList<StageDef> Stages);

/// <summary>A catalogue model: a design plus what the catalogue says of it.</summary>
public sealed record CatalogueDef(int Id, string Key, string Name, Theme Theme, int AuthorId, Func<BrickModel> Build);

/// <summary>The model sets of the pack: island stages and catalogue models.</summary>
public static class ModelSets
{
    public static IReadOnlyList<IslandDef> Islands { get; } = BuildIslands();

    static IReadOnlyList<IslandDef> BuildIslands()
    {
        (string Name, Func<string, BrickModel> Build)[][] sets =
        [
            [
                ("小松树", n => Characters.PineTree(n, 3)), ("红蘑菇", Characters.Mushroom), ("雪人", Characters.Snowman),
                ("小黄鸭", n => Animals.Duck(n)), ("小汽车", n => Vehicles.Car(n, "red")), ("花盆", Characters.FlowerPot),
                ("小猪", Animals.Pig), ("风车", Buildings.Windmill),
            ],
            [
                ("灯塔", n => Buildings.Lighthouse(n, 6)), ("海龟", n => Animals.Turtle(n, 6)), ("企鹅", n => Animals.Penguin(n)),
                ("小狗", n => Animals.Dog(n)), ("卡车", n => Vehicles.Truck(n, "blue", "yellow")), ("机器人", n => Characters.Robot(n)),
                ("街角小店", n => Buildings.Shop(n)), ("海边别墅", n => Buildings.House(n, 8, 6, 4, "white", "blue")),
            ],
            [
                ("火箭", n => Vehicles.Rocket(n, 7)), ("帆船", n => Vehicles.Boat(n, "red")), ("蒸汽火车", n => Vehicles.Train(n, "dark_green")),
                ("金字塔", n => Landmarks.Pyramid(n, 12)), ("钟楼", n => Landmarks.ClockTower(n, 7)), ("宝塔", n => Landmarks.Pagoda(n, 3)),
                ("铁塔", n => Landmarks.LatticeTower(n)), ("城堡", n => Buildings.Castle(n, 14, 4)),
            ],
        ];
        string[] names = ["青草岛", "海港岛", "星空岛"];
        var islands = new List<IslandDef>();
        for (int i = 0; i < sets.Length; i++)
        {
            int island = i + 1;
            var stages = sets[i].Select((s, k) => new StageDef(island, k + 1, s.Name, k == sets[i].Length - 1,
                () => s.Build($"p{k + 1:D2}"))).ToList();
            islands.Add(new IslandDef(island, names[i], stages));
        }
        return islands;
    }

    public static IReadOnlyList<CatalogueDef> Catalogue { get; } =
    [
        new(101, "house", "红顶小屋", Theme.Buildings, 1, () => Buildings.House("house", 6, 4, 3, "white", "red")),
        new(102, "cottage", "蓝色小屋", Theme.Buildings, 1, () => Buildings.House("cottage", 4, 4, 2, "light_blue", "dark_blue", chimney: false)),
        new(103, "lighthouse", "红白灯塔", Theme.Buildings, 2, () => Buildings.Lighthouse("lighthouse", 8)),
        new(104, "windmill", "荷兰风车", Theme.Buildings, 1, () => Buildings.Windmill("windmill")),
        new(105, "shop", "甜品店", Theme.Buildings, 2, () => Buildings.Shop("shop", "pink")),
        new(106, "castle", "石头城堡", Theme.Buildings, 3, () => Buildings.Castle("castle", 12, 3)),
        new(201, "car", "红色跑车", Theme.Vehicles, 2, () => Vehicles.Car("car", "red")),
        new(202, "truck", "货运卡车", Theme.Vehicles, 2, () => Vehicles.Truck("truck", "orange", "light_grey", 10)),
        new(203, "boat", "小帆船", Theme.Vehicles, 3, () => Vehicles.Boat("boat", "blue", 8)),
        new(204, "rocket", "登月火箭", Theme.Vehicles, 3, () => Vehicles.Rocket("rocket", 6)),
        new(205, "plane", "螺旋桨飞机", Theme.Vehicles, 2, () => Vehicles.Plane("plane", "yellow")),
        new(206, "train", "蒸汽机车", Theme.Vehicles, 3, () => Vehicles.Train("train", "blue")),
        new(301, "cat", "橘猫", Theme.Animals, 1, () => Animals.Cat("cat", "orange")),
        new(302, "dog", "小黄狗", Theme.Animals, 1, () => Animals.Dog("dog", "tan")),
        new(303, "duck", "小鸭子", Theme.Animals, 1, () => Animals.Duck("duck")),
        new(304, "penguin", "企鹅", Theme.Animals, 2, () => Animals.Penguin("penguin", 4)),
        new(305, "turtle", "海龟", Theme.Animals, 3, () => Animals.Turtle("turtle", 8)),
        new(306, "pig", "粉红小猪", Theme.Animals, 1, () => Animals.Pig("pig")),
        new(401, "tower", "巴黎铁塔", Theme.Landmarks, 3, () => Landmarks.LatticeTower("tower")),
        new(402, "pyramid", "金字塔", Theme.Landmarks, 3, () => Landmarks.Pyramid("pyramid", 10)),
        new(403, "pagoda", "宝塔", Theme.Landmarks, 2, () => Landmarks.Pagoda("pagoda", 3)),
        new(404, "gate", "凯旋门", Theme.Landmarks, 3, () => Landmarks.Gate("gate")),
        new(405, "clock", "大钟楼", Theme.Landmarks, 2, () => Landmarks.ClockTower("clock", 8)),
        new(406, "bridge", "石拱桥", Theme.Landmarks, 1, () => Landmarks.Bridge("bridge")),
    ];

    /// <summary>Every stage and catalogue model with a label, for the contact sheet.</summary>
    public static IEnumerable<(string, BrickModel)> AllForSheet()
    {
        foreach (var island in Islands)
            foreach (var s in island.Stages) yield return (s.Config, s.Build());
        foreach (var c in Catalogue) yield return (c.Key, c.Build());
    }
}
