namespace Zelvo.Engine;

/// <summary>
/// Assets by resource name from the packaged assets folder: the path below the folder without extension
/// ("UI/noImage" → assets/UI/noImage.png). Each name and type loads once; later calls return the same object.
/// </summary>
public static class Resources
{
    private static readonly string[] pictureExtensions = [".png", ".jpg", ".jpeg"];
    private static readonly string[] soundExtensions = [".wav", ".ogg", ".mp3"];
    private static readonly object gate = new();
    private static readonly Dictionary<(Type, string), object?> cache = new();
    private static string? rootOverride;

    /// <summary>The assets folder; the packaged-data folder unless set (tests point it elsewhere; null restores it).</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static string RootFolder
    {
        get => rootOverride ?? AppFolders.PackagedDataPath;
        set
        {
            lock (gate)
            {
                rootOverride = value;
                cache.Clear();
            }
        }
    }

    /// <summary>
    /// Loads a <see cref="Texture2D"/>, <see cref="Sprite"/> (whole picture, pivot at the centre, 100 px per unit),
    /// <see cref="Material"/> or <see cref="AudioClip"/>; null when there is none of that name.
    /// </summary>
    public static T? Load<T>(string name) where T : class
    {
        var key = (typeof(T), Clean(name));
        lock (gate)
        {
            if (cache.TryGetValue(key, out var hit)) return hit as T;
        }
        object? loaded = typeof(T) switch
        {
            var t when t == typeof(Texture2D) || t == typeof(Texture) => LoadTexture(key.Item2),
            var t when t == typeof(Sprite) => LoadSprite(key.Item2),
            var t when t == typeof(Material) => MaterialLibrary.TryGet(key.Item2),
            var t when t == typeof(AudioClip) => LoadClip(key.Item2),
            _ => throw new NotSupportedException("Resources cannot load " + typeof(T).Name + "."),
        };
        if (loaded is null) Log.Warn("Resources----------------not found:" + name + "---type:" + typeof(T).Name);
        lock (gate) cache[key] = loaded;
        return loaded as T;
    }

    /// <summary>The raw bytes of the first file whose name is the resource name plus one of the extensions.</summary>
    public static byte[]? LoadBytes(string name, params string[] extensions)
    {
        var path = FindFile(name, extensions.Length == 0 ? [""] : extensions);
        return path is null ? null : File.ReadAllBytes(path);
    }

    /// <summary>The file a resource name maps to, or null.</summary>
    public static string? FindFile(string name, IEnumerable<string> extensions)
    {
        var baseName = Path.Combine(RootFolder, Clean(name));
        foreach (var ext in extensions)
        {
            var p = baseName + ext;
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>Forgets the loaded assets (tests).</summary>
    public static void ClearCache()
    {
        lock (gate) cache.Clear();
    }

    internal static Texture2D? TryLoadTexture(string name)
    {
        var path = FindFile(name, pictureExtensions);
        return path is null ? null : Load<Texture2D>(name);
    }

    private static Texture2D? LoadTexture(string name)
    {
        var path = FindFile(name, pictureExtensions);
        if (path is null) return null;
        var tex = Texture2D.FromImage(File.ReadAllBytes(path), name);
        if (tex is null) Log.Error("Resources----------------undecodable picture:" + path);
        return tex;
    }

    private static Sprite? LoadSprite(string name)
    {
        var tex = Load<Texture2D>(name);
        return tex is null ? null : Sprite.Create(tex);
    }

    private static AudioClip? LoadClip(string name)
    {
        var path = FindFile(name, soundExtensions);
        return path is null ? null : AudioClip.FromFile(path, name);
    }

    private static string Clean(string name)
    {
        var n = (name ?? "").Replace('\\', '/').Trim('/');
        if (n.Split('/').Any(part => part == "..")) throw new ArgumentException("A resource name stays inside the assets folder.", nameof(name));
        return n;
    }
}
