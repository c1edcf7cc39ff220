/*
 * Deep-copies a node subtree in two passes that share one CloneMap. CloneDetached first runs
 * CopyNodes, which builds the new nodes and shallow component clones and records each
 * original/copy pair in the map. RemapComponents then walks the original tree again and redirects
 * reference fields in the clones. The passes can't be merged, because a component may point to a
 * node later in the walk, which has no copy yet. The result has no home, so the caller must place
 * it in the world, and it can use the filled map to find matching copies.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Zelvo.Engine;

/// <summary>
/// Deep copy of a node subtree for Instantiate: nodes are rebuilt, components are shallow copies
/// whose node/component fields (and arrays or lists of them) are remapped into the copy.
/// </summary>
internal static class NodeCloner
{
    /// <summary>
    /// Caches the FieldsOf result per component type, so reflection isn't repeated for each clone.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> referenceFields = new();

    public static SceneNode CloneDetached(SceneNode original, CloneMap map)
    {
        var copy = CopyNodes(original, map);
        RemapComponents(original, map);
        return copy;
    }

    private static SceneNode CopyNodes(SceneNode original, CloneMap map)
    {
        var copy = SceneNode.CreateDetached(original.Name);
        CopyInto(original, copy, map);
        return copy;
    }

    private static void CopyInto(SceneNode original, SceneNode copy, CloneMap map)
    {
        map.Add(original, copy);
        copy.CopyStateFrom(original);
        foreach (var c in original.Components)
        {
            if (c.destroyed) continue;
            var clone = c.ShallowClone();
            clone.ResetForClone(copy);
            copy.AttachClonedComponent(clone);
            map.Add(c, clone);
        }
        foreach (var child in original.Children)
        {
            if (child.destroyed) continue;
            // The constructor appends to copy's children, so sibling order is kept. It also takes
            // the parent's layer, which CopyStateFrom then overwrites with the child's own.
            var childCopy = new SceneNode(child.Name, copy);
            CopyInto(child, childCopy, map);
        }
    }

    private static void RemapComponents(SceneNode original, CloneMap map)
    {
        foreach (var c in original.Components)
        {
            // Destroyed components were left out of the map in the first pass, so they have no
            // clone to fix here.
            if (map.MapObject(c) is not Component clone || ReferenceEquals(clone, c)) continue;
            foreach (var field in FieldsOf(clone.GetType()))
            {
                var value = field.GetValue(clone);
                var remapped = Remap(value, map);
                if (!ReferenceEquals(remapped, value)) field.SetValue(clone, remapped);
            }
            // This clone's fields are already remapped, but components later in the walk still
            // hold references to the originals.
            clone.Safe(() => clone.OnCloned(c, map), "OnCloned");
        }
        foreach (var child in original.Children)
            if (!child.destroyed) RemapComponents(child, map);
    }

    private static object? Remap(object? value, CloneMap map)
    {
        switch (value)
        {
            case SceneNode or Component:
                return map.MapObject(value);
            case Array array when IsReferenceElement(array.GetType().GetElementType()):
                return RemapArray(array, map);
            case IList list when value.GetType().IsGenericType && IsReferenceElement(value.GetType().GetGenericArguments()[0]):
                return RemapList(list, map);
            default:
                return value;
        }
    }

    /// <summary>
    /// The shallow clone still shares its array with the original component, so a new array is
    /// filled instead of writing into the shared one.
    /// </summary>
    private static Array RemapArray(Array array, CloneMap map)
    {
        var copy = (Array)array.Clone();
        for (var i = 0; i < copy.Length; i++) copy.SetValue(map.MapObject(copy.GetValue(i)), i);
        return copy;
    }

    private static IList RemapList(IList list, CloneMap map)
    {
        // Creates the same runtime type as the source, so the field accepts it; that type needs a
        // parameterless constructor.
        var copy = (IList)Activator.CreateInstance(list.GetType())!;
        foreach (var item in list) copy.Add(map.MapObject(item));
        return copy;
    }

    private static bool IsReferenceElement(Type? t) =>
        t != null && (t == typeof(SceneNode) || typeof(Component).IsAssignableFrom(t));

    private static FieldInfo[] FieldsOf(Type type) => referenceFields.GetOrAdd(type, static t =>
    {
        var result = new List<FieldInfo>();
        // GetFields on a derived type omits private fields of its bases, hence the level-by-level
        // walk with DeclaredOnly. Fields of Component itself are left out.
        for (var cur = t; cur != null && cur != typeof(Component); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var ft = f.FieldType;
                // Drops readonly fields of struct or interface type. Readonly class fields, arrays
                // included, stay and are written by reflection.
                if (f.IsInitOnly && !ft.IsClass) continue;
                // Fields typed object are kept because their value may be a node or component at
                // run time; Remap decides by the value.
                if (ft == typeof(SceneNode) || typeof(Component).IsAssignableFrom(ft) ||
                    (ft.IsArray && IsReferenceElement(ft.GetElementType())) ||
                    (ft.IsGenericType && typeof(IList).IsAssignableFrom(ft) && IsReferenceElement(ft.GetGenericArguments()[0])) ||
                    ft == typeof(object))
                    result.Add(f);
            }
        }
        return result.ToArray();
    });
}
