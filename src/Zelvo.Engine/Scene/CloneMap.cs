namespace Zelvo.Engine;

/// <summary>Original-to-clone mapping of the nodes and components of one Instantiate call.</summary>
public sealed class CloneMap
{
    private readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object clone) => map[original] = clone;

    /// <summary>The clone of a node inside the cloned subtree, else the node itself.</summary>
    public SceneNode? Map(SceneNode? node) =>
        node != null && map.TryGetValue(node, out var c) ? (SceneNode)c : node;

    /// <summary>The clone of a component inside the cloned subtree, else the component itself.</summary>
    public T? Map<T>(T? component) where T : Component =>
        component != null && map.TryGetValue(component, out var c) ? (T)c : component;

    public bool Contains(object original) => map.ContainsKey(original);

    internal object? MapObject(object? value) =>
        value != null && map.TryGetValue(value, out var c) ? c : value;
}
