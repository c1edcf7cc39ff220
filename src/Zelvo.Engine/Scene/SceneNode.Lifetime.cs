using System.Numerics;

namespace Zelvo.Engine;

public sealed partial class SceneNode
{
    /// <summary>Clones a subtree under <paramref name="parent"/> keeping the original's local transform.</summary>
    public static SceneNode Instantiate(SceneNode original, SceneNode? parent = null)
    {
        var copy = NodeCloner.CloneDetached(original, new CloneMap());
        copy.EnterWorld(parent);
        return copy;
    }

    /// <summary>Clones a subtree under <paramref name="parent"/> at a world position and rotation.</summary>
    public static SceneNode Instantiate(SceneNode original, Vector3 position, Quaternion rotation, SceneNode? parent = null)
    {
        var copy = NodeCloner.CloneDetached(original, new CloneMap());
        copy.localPosition = parent == null ? position : parent.InverseTransformPoint(position);
        copy.localRotation = parent == null ? rotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
        copy.EnterWorld(parent);
        return copy;
    }

    /// <summary>Clones a component's node and returns the matching component of the copy.</summary>
    public static T Instantiate<T>(T original, SceneNode? parent = null) where T : Component
    {
        var map = new CloneMap();
        var copy = NodeCloner.CloneDetached(original.Node, map);
        copy.EnterWorld(parent);
        return map.Map(original)!;
    }

    private void EnterWorld(SceneNode? parent)
    {
        if (parent != null)
        {
            ThrowIfDestroyed(parent);
            this.parent = parent;
            parent.children.Add(this);
        }
        else
        {
            loop.World.HomeForNewRoot().Add(this);
        }
        MarkWorldDirty();
        RefreshLifecycle();
    }

    internal void CopyStateFrom(SceneNode original)
    {
        activeSelf = original.activeSelf;
        layer = original.layer;
        Tag = original.Tag;
        localPosition = original.localPosition;
        localRotation = original.localRotation;
        localScale = original.localScale;
        worldDirty = true;
    }

    internal void AttachClonedComponent(Component component) => components.Add(component);

    /// <summary>Destroys the node and its subtree at the end of the current frame.</summary>
    public static void Destroy(SceneNode? node)
    {
        if (node == null || node.destroyed || node.destroyPending) return;
        node.destroyPending = true;
        node.loop.World.QueueDestroy(node);
    }

    /// <summary>Removes a component at the end of the current frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.destroyed || component.destroyPending) return;
        component.destroyPending = true;
        component.Node.loop.World.QueueDestroy(component);
    }

    /// <summary>Destroys the subtree now: siblings shift at once, callbacks run before return.</summary>
    public static void DestroyImmediate(SceneNode? node)
    {
        if (node == null || node.destroyed) return;
        if (node.parent != null) node.parent.children.Remove(node);
        else node.home?.Remove(node);

        var subtree = new List<SceneNode>();
        node.CollectSubtree(subtree);
        foreach (var n in subtree) n.destroyed = true;
        foreach (var n in subtree)
            foreach (var c in n.components.ToArray())
                c.DestroyNow();
        foreach (var n in subtree) n.components.Clear();
        node.parent = null;
    }

    public static void DestroyImmediate(Component? component)
    {
        if (component == null || component.destroyed) return;
        var owner = component.Node;
        component.DestroyNow();
        owner.components.Remove(component);
    }

    /// <summary>Keeps a root node (a child's root is moved) alive across screen changes.</summary>
    public static void DontDestroyOnLoad(SceneNode node)
    {
        ThrowIfDestroyed(node);
        var root = node.Root;
        if (root.home?.Persistent == true) return;
        var wasLive = root.IsLive;
        root.home?.Remove(root);
        root.loop.World.Persistent.Add(root);
        if (!wasLive) root.RefreshLifecycle();
    }

    private void CollectSubtree(List<SceneNode> into)
    {
        into.Add(this);
        foreach (var child in children) child.CollectSubtree(into);
    }
}
