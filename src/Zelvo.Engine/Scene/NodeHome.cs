namespace Zelvo.Engine;

/// <summary>An ordered list of root nodes: a screen's, the persistent ones, or the loose ones.</summary>
internal sealed class NodeHome
{
    public NodeHome(Screen? screen, bool persistent)
    {
        Screen = screen;
        Persistent = persistent;
    }

    public Screen? Screen { get; }
    public bool Persistent { get; }
    public List<SceneNode> Roots { get; } = new();

    /// <summary>A home whose nodes exist but do not run yet (a screen held before activation).</summary>
    public bool Dormant { get; set; }

    public void Add(SceneNode root)
    {
        root.home = this;
        Roots.Add(root);
    }

    public void Insert(int index, SceneNode root)
    {
        root.home = this;
        Roots.Insert(Math.Clamp(index, 0, Roots.Count), root);
    }

    public void Remove(SceneNode root)
    {
        Roots.Remove(root);
        if (root.home == this) root.home = null;
    }
}
