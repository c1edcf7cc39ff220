using Zelvo.Content.Pack;
using Zelvo.Protocol.Pack;

namespace Zelvo.Server.Tests.Support;

/// <summary>The game's own content pack, built once per test run into a temp folder.</summary>
public static class RealPack
{
    static readonly Lazy<(string Dir, ContentCatalogue Catalogue)> Built = new(() =>
    {
        string root = Directory.CreateTempSubdirectory("zelvo-real-pack-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(root, recursive: true); }
            catch (IOException) { }
        };
        string dir = Path.Combine(root, "pack");
        return (dir, ContentPack.EnsureBuilt(dir));
    });

    public static string Dir => Built.Value.Dir;
    public static ContentCatalogue Catalogue => Built.Value.Catalogue;
}
