namespace Zelvo.Server.Content;

/// <summary>Turns pack paths into whole addresses on the resource server and the image host.</summary>
public sealed class AssetUrls
{
    string resourceBase = "";
    string imageBase = "";

    /// <summary>Set once the listeners are bound (their ports may only be known then).</summary>
    internal void SetBases(string resource, string image)
    {
        resourceBase = resource.TrimEnd('/');
        imageBase = image.TrimEnd('/');
    }

    public string ResourceBase => resourceBase;
    public string ImageBase => imageBase;

    public string Resource(string packPath) => Join(resourceBase, packPath);

    /// <summary>The image host address of a pack path; empty stays empty (no picture).</summary>
    public string Image(string? packPath) => Join(imageBase, packPath);

    static string Join(string root, string? path) =>
        string.IsNullOrEmpty(path) ? "" : root + "/" + path.TrimStart('/');
}
