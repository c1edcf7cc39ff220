using System.Reflection;

namespace Zelvo.Engine;

public sealed partial class SceneNode
{
    /// <summary>Child by name or by a path of child names "a/b/c" (inactive nodes included), or null.</summary>
    public SceneNode? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            SceneNode? next = null;
            foreach (var child in node.children)
                if (child.Name == part) { next = child; break; }
            if (next == null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>First descendant (depth first, inactive included) with the name, or null.</summary>
    public SceneNode? FindDeep(string name)
    {
        foreach (var child in children)
        {
            if (child.Name == name) return child;
            var found = child.FindDeep(name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>All descendants with the name, depth first.</summary>
    public List<SceneNode> FindAllDeep(string name)
    {
        var result = new List<SceneNode>();
        CollectByName(name, result);
        return result;
    }

    private void CollectByName(string name, List<SceneNode> result)
    {
        foreach (var child in children)
        {
            if (child.Name == name) result.Add(child);
            child.CollectByName(name, result);
        }
    }

    /// <summary>
    /// An active node by name anywhere in the world (loaded screens, loose and persistent roots).
    /// A name with '/' is a path from a root.
    /// </summary>
    public static SceneNode? FindNode(string name)
    {
        var slash = name.IndexOf('/');
        foreach (var root in GameLoop.Current.World.AllRoots())
        {
            if (slash >= 0)
            {
                if (root.Name != name[..slash] || !root.activeSelf) continue;
                var found = root.Find(name[(slash + 1)..]);
                if (found != null && found.ActiveInHierarchy) return found;
                continue;
            }
            var hit = root.FindActiveByName(name);
            if (hit != null) return hit;
        }
        return null;
    }

    private SceneNode? FindActiveByName(string name)
    {
        if (!activeSelf || destroyed) return null;
        if (Name == name) return this;
        foreach (var child in children)
        {
            var hit = child.FindActiveByName(name);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>
    /// Calls the public method <paramref name="method"/> taking one string (or nothing) on every
    /// component of the active node named <paramref name="nodeName"/>. Returns false when no
    /// node or method was found.
    /// </summary>
    public static bool SendMessage(string nodeName, string method, string text)
    {
        var node = FindNode(nodeName);
        if (node == null)
        {
            Log.Warn($"SendMessage: no active node '{nodeName}' for {method}");
            return false;
        }
        return node.SendMessage(method, text);
    }

    /// <summary>Calls a public method by name with one string argument on this node's components.</summary>
    public bool SendMessage(string method, string? text)
    {
        var delivered = false;
        foreach (var c in components.ToArray())
        {
            if (c.destroyed) continue;
            var type = c.GetType();
            var withText = type.GetMethod(method, BindingFlags.Public | BindingFlags.Instance, [typeof(string)]);
            var plain = withText == null ? type.GetMethod(method, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes) : null;
            var target = withText ?? plain;
            if (target == null) continue;
            delivered = true;
            try { target.Invoke(c, withText != null ? [text] : null); }
            catch (TargetInvocationException e) { Log.Error($"SendMessage {method} on '{Name}' failed: {e.InnerException}"); }
        }
        if (!delivered) Log.Warn($"SendMessage: '{Name}' has no public method {method}");
        return delivered;
    }
}
