/*
 * Keeps the parent link and ordered child list of each node, and moves nodes between parents. A
 * node sits either in its parent's children or, as a root, in the Roots of its home, and
 * SiblingList picks the right one for ordering. SetParent changes both sides of the link, then
 * marks world matrices stale and refreshes lifecycle, in that order.
 */
using System.Numerics;

namespace Zelvo.Engine;

public sealed partial class SceneNode
{
    private SceneNode? parent;
    private readonly List<SceneNode> children = new();

    public SceneNode? Parent
    {
        get => parent;
        set => SetParent(value);
    }

    public ReadOnlyView<SceneNode> Children => new(children);

    public int ChildCount => children.Count;

    public SceneNode GetChild(int index) => children[index];

    /// <summary>Position among the parent's children (or among the roots of its home).</summary>
    public int SiblingIndex
    {
        get => SiblingList()?.IndexOf(this) ?? 0;
        set
        {
            var list = SiblingList();
            if (list == null) return;
            list.Remove(this);
            // The index applies to the list after removal: in A, B, C, D, setting A to 2 gives B,
            // C, A, D. Larger values clamp to the end, which SetAsLastSibling relies on.
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    public void SetAsFirstSibling() => SiblingIndex = 0;

    private List<SceneNode>? SiblingList() => parent?.children ?? home?.Roots;

    /// <summary>True when this node is <paramref name="other"/> or lies below it.</summary>
    public bool IsChildOf(SceneNode other)
    {
        for (var n = this; n != null; n = n.parent)
            if (n == other) return true;
        return false;
    }

    /// <summary>
    /// Moves the node under a new parent (null: a root of its current screen). With
    /// <paramref name="worldPositionStays"/> the world position, rotation and scale are kept.
    /// </summary>
    public void SetParent(SceneNode? newParent, bool worldPositionStays = true)
    {
        ThrowIfDestroyed(this);
        // Setting the same parent again changes nothing, sibling order included.
        if (newParent == parent) return;
        if (newParent != null)
        {
            ThrowIfDestroyed(newParent);
            // Also catches the node itself. A cycle would make walks up the parents, such as Root,
            // run forever.
            if (newParent.IsChildOf(this))
                throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{newParent.Name}'.");
        }

        // World values and the root's home must be read before unlinking: they depend on the old
        // parent chain, and Remove clears home.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var screenHome = Root.home;

        if (parent != null) parent.children.Remove(this);
        else home?.Remove(this);

        parent = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
        }
        else
        {
            // A home without a screen passes this test and is reused. A null home, as under a
            // detached template, leads to HomeForNewRoot, so the node enters the world.
            var target = screenHome != null && screenHome.Screen?.IsUnloaded != true ? screenHome : loop.World.HomeForNewRoot();
            target.Add(this);
        }

        if (worldPositionStays)
        {
            var parentScale = newParent?.LossyScale ?? Vector3.One;
            localPosition = newParent == null ? worldPos : newParent.InverseTransformPoint(worldPos);
            localRotation = newParent == null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * worldRot);
            // World scale 2 under a parent of scale 4 gives local 0.5. On an axis where the
            // parent's scale is 0, SafeDiv keeps the world value.
            localScale = new Vector3(SafeDiv(worldScale.X, parentScale.X), SafeDiv(worldScale.Y, parentScale.Y), SafeDiv(worldScale.Z, parentScale.Z));
        }
        MarkWorldDirty();
        RefreshLifecycle();
    }

    private static float SafeDiv(float a, float b) => b == 0 ? a : a / b;

    /// <summary>Detaches every child and destroys it at once.</summary>
    public void DestroyChildrenImmediate()
    {
        // Runs backwards because DestroyImmediate removes the node from this list, shifting later
        // indexes.
        for (var i = children.Count - 1; i >= 0; i--) DestroyImmediate(children[i]);
    }
}
