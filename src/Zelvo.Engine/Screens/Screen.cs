namespace Zelvo.Engine;

/// <summary>A loaded screen: a named root node tree built by its layout.</summary>
public sealed class Screen
{
    internal Screen(string name, GameLoop loop)
    {
        Name = name;
        Home = new NodeHome(this, persistent: false) { Dormant = true };
        loop.Screens.BuildingScreen = this;
        try { Root = new SceneNode(name); }
        finally { loop.Screens.BuildingScreen = null; }
    }

    public string Name { get; }

    /// <summary>The root node the layout builds under (named after the screen).</summary>
    public SceneNode Root { get; }

    internal NodeHome Home { get; }

    /// <summary>True between activation and unload.</summary>
    public bool IsLoaded { get; internal set; }

    public bool IsUnloaded { get; internal set; }

    /// <summary>All root nodes of the screen: <see cref="Root"/> first, then nodes created at top level while it was active.</summary>
    public IReadOnlyList<SceneNode> RootNodes => Home.Roots;

    public override string ToString() => Name;
}
