namespace Zelvo.Engine;

/// <summary>
/// One object of the scene: name, active flag, layer, transform, parent and ordered children,
/// and its components. A node created without a parent becomes a root of the active screen
/// (or of the loop when no screen is loaded); <see cref="CreateDetached"/> makes a template
/// outside the world whose components stay dormant until it is instantiated.
/// </summary>
public sealed partial class SceneNode
{
    private bool activeSelf = true;
    private int layer;
    internal readonly GameLoop loop;
    internal NodeHome? home;
    internal bool destroyed;
    internal bool destroyPending;

    public SceneNode(string name = "Node") : this(name, null) { }

    public SceneNode(string name, SceneNode? parent) : this(name, parent, GameLoop.Current) { }

    private SceneNode(string name, SceneNode? parent, GameLoop loop, bool detached = false)
    {
        Name = name ?? "";
        this.loop = loop;
        if (parent != null)
        {
            ThrowIfDestroyed(parent);
            layer = parent.layer;
            this.parent = parent;
            parent.children.Add(this);
        }
        else if (!detached)
        {
            loop.World.HomeForNewRoot().Add(this);
        }
    }

    /// <summary>A root outside the world (a template): no lifecycle, never updated or drawn.</summary>
    public static SceneNode CreateDetached(string name) => new(name, null, GameLoop.Current, detached: true);

    public string Name { get; set; }

    /// <summary>Layer index 0..31 (see <see cref="Layers"/>).</summary>
    public int Layer
    {
        get => layer;
        set => layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>Sets the layer of this node and all descendants.</summary>
    public void SetLayerRecursively(int value)
    {
        Layer = value;
        foreach (var child in children) child.SetLayerRecursively(value);
    }

    public string Tag { get; set; } = "Untagged";

    public bool ActiveSelf => activeSelf;

    /// <summary>True when this node and every ancestor are active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var n = this; n != null; n = n.parent)
                if (!n.activeSelf || n.destroyed) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        activeSelf = value;
        RefreshLifecycle();
    }

    /// <summary>True once the node has really been destroyed (end of frame after Destroy).</summary>
    public bool IsDestroyed => destroyed;

    /// <summary>True when the node's root is part of the running world (not a detached template).</summary>
    public bool IsInWorld
    {
        get
        {
            var root = Root;
            return root.home is { Dormant: false } && !root.destroyed;
        }
    }

    /// <summary>The screen that owns this node's root, or null.</summary>
    public Screen? Screen => Root.home?.Screen;

    /// <summary>The topmost ancestor (this node when it has no parent).</summary>
    public SceneNode Root
    {
        get
        {
            var n = this;
            while (n.parent != null) n = n.parent;
            return n;
        }
    }

    /// <summary>Active, not destroyed, and part of the world: components may run.</summary>
    internal bool IsLive => ActiveInHierarchy && IsInWorld;

    public override string ToString() => Name;

    internal static void ThrowIfDestroyed(SceneNode node)
    {
        if (node.destroyed) throw new InvalidOperationException($"Node '{node.Name}' has been destroyed.");
    }
}
