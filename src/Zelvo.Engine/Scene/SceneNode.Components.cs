/*
 * Stores a node's components, searches for them, and drives their lifecycle. Additions go through
 * AddComponentInstance, which links the component to the node and then refreshes it with the
 * node's live state. Searches walk the node, its descendants or its ancestors and skip destroyed
 * components. When activity or parentage changes, RefreshLifecycle works out whether the parent is
 * live and passes that down the subtree.
 */
namespace Zelvo.Engine;

public sealed partial class SceneNode
{
    private readonly List<Component> components = new();

    /// <summary>
    /// A live view, not a copy: adding or removing a component during a foreach over it makes the
    /// enumerator throw.
    /// </summary>
    public ReadOnlyView<Component> Components => new(components);

    public T AddComponent<T>() where T : Component, new() => (T)AddComponentInstance(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        return AddComponentInstance((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>
    /// The component is attached and listed before Refresh, so callbacks that run from there can
    /// already find it through its node.
    /// </summary>
    private Component AddComponentInstance(Component component)
    {
        ThrowIfDestroyed(this);
        component.Attach(this);
        components.Add(component);
        component.Refresh(IsLive);
        return component;
    }

    /// <summary>The component of type T (or deriving from / implementing T) on this node, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // On failure the out value is null despite its non-null type, so callers must check the
        // result first.
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        CollectOwn(result);
        return result.ToArray();
    }

    /// <summary>Searches this node, then descendants depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        return FindInSubtree<T>(includeInactive);
    }

    private T? FindInSubtree<T>(bool includeInactive) where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in children)
        {
            // Testing activeSelf is enough here, because the caller has checked the starting
            // node's ancestors and inactive branches are never entered.
            if (!includeInactive && !child.activeSelf) continue;
            var found = child.FindInSubtree<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        // From an inactive start without includeInactive the result is an empty array, not null.
        if (includeInactive || ActiveInHierarchy) CollectInSubtree(result, includeInactive);
        return result.ToArray();
    }

    private void CollectInSubtree<T>(List<T> result, bool includeInactive) where T : class
    {
        CollectOwn(result);
        foreach (var child in children)
            if (includeInactive || child.activeSelf) child.CollectInSubtree(result, includeInactive);
    }

    private void CollectOwn<T>(List<T> result) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) result.Add(t);
    }

    /// <summary>Searches this node, then its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        // Activity isn't checked, so components on inactive ancestors are found too.
        for (var n = this; n != null; n = n.parent)
        {
            var c = n.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Re-evaluates awake/enable state of every component in the subtree; stops tasks of nodes that went inactive.</summary>
    internal void RefreshLifecycle()
    {
        // A root is live only in a home that isn't dormant. A detached template has a null home,
        // which fails the pattern, so its components are refreshed as not live.
        var parentLive = parent == null ? (home is { Dormant: false } && !destroyed) : parent.IsLive;
        RefreshRecursive(parentLive);
    }

    private void RefreshRecursive(bool parentLive)
    {
        if (destroyed) return;
        var live = parentLive && activeSelf;
        if (components.Count > 0)
        {
            // Iterates a snapshot, since a callback may add or remove components.
            foreach (var c in components.ToArray())
            {
                if (!live) c.StopAllTasks();
                c.Refresh(live);
            }
        }
        if (children.Count == 0) return;
        // The flags are read again because callbacks above may have deactivated or destroyed this
        // node. A child moved away meanwhile is skipped; SetParent has already refreshed it under
        // its new parent.
        foreach (var child in children.ToArray())
            if (child.parent == this) child.RefreshRecursive(live && activeSelf && !destroyed);
    }
}
