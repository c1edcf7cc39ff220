namespace Zelvo.Engine;

/// <summary>
/// Materials by resource name ("Materials/Red", "SkyBox/SkyBox2"). Looks first at what was registered, then at
/// the material files of the packaged assets (see <see cref="MaterialFiles"/>), then at the built-in skies.
/// An unknown name gives a magenta stand-in, the same one for each later call, and is logged once.
/// </summary>
public static class MaterialLibrary
{
    public const string PREFIX = "Materials/";
    public static readonly Color FallbackColor = new(1f, 0f, 1f, 1f);

    /// <summary>What a renderer without a material draws with (magenta, not logged).</summary>
    public static Material Missing { get; } = new(Shaders.UNLIT) { Name = "(missing)", Color = FallbackColor, IsFallback = true };

    private static readonly object gate = new();
    private static readonly Dictionary<string, Material> registered = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Material> fallbacks = new(StringComparer.Ordinal);
    private static Dictionary<string, Material>? fromFiles;
    private static string? filesRoot;

    /// <summary>The material for a resource name; a bare name ("Red") means "Materials/Red".</summary>
    public static Material Get(string name) => TryGet(name) ?? Fallback(Normalise(name));

    /// <summary>The material for a name, or null when neither registered, packaged nor built in.</summary>
    public static Material? TryGet(string name)
    {
        var key = Normalise(name);
        lock (gate)
        {
            if (registered.TryGetValue(key, out var m)) return m;
            if (Files().TryGetValue(key, out m)) return m;
            m = BuiltInSkies.Create(key);
            if (m is not null)
            {
                m.ResourceName = key;
                registered[key] = m;
            }
            return m;
        }
    }

    public static bool Contains(string name) => TryGet(name) is not null;

    public static void Register(string name, Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        var key = Normalise(name);
        if (string.IsNullOrEmpty(material.Name)) material.Name = LastPart(key);
        material.ResourceName ??= key;
        lock (gate) registered[key] = material;
    }

    /// <summary>Forgets registrations, stand-ins and the files read (tests, or after the assets changed).</summary>
    public static void Reset()
    {
        lock (gate)
        {
            registered.Clear();
            fallbacks.Clear();
            fromFiles = null;
            filesRoot = null;
        }
    }

    /// <summary>Every material name known from registration and files.</summary>
    public static IReadOnlyCollection<string> KnownNames
    {
        get { lock (gate) return registered.Keys.Concat(Files().Keys).Distinct().ToArray(); }
    }

    internal static string Normalise(string name)
    {
        var n = (name ?? "").Replace('\\', '/').Trim('/');
        return n.Contains('/') ? n : PREFIX + n;
    }

    private static Material Fallback(string key)
    {
        lock (gate)
        {
            if (fallbacks.TryGetValue(key, out var m)) return m;
            Log.Warn("MaterialLibrary----------------unknown material:" + key + "---drawn in magenta");
            m = new Material(Shaders.UNLIT) { Name = LastPart(key), Color = FallbackColor, IsFallback = true, ResourceName = key };
            fallbacks[key] = m;
            return m;
        }
    }

    private static Dictionary<string, Material> Files()
    {
        var root = Resources.RootFolder;
        if (fromFiles is null || filesRoot != root)
        {
            filesRoot = root;
            fromFiles = MaterialFiles.ReadAll(root);
        }
        return fromFiles;
    }

    private static string LastPart(string key) => key[(key.LastIndexOf('/') + 1)..];
}
