namespace Zelvo.Content.Pack;

/// <summary>Writes files under a pack root by their pack paths.</summary>
public sealed class PackOutput(string root)
{
    public string Root { get; } = root;

    public void Write(string packPath, byte[] data)
    {
        var full = Full(packPath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, data);
    }

    public void WriteText(string packPath, string text) => Write(packPath, System.Text.Encoding.UTF8.GetBytes(text));

    public string Full(string packPath) => Path.Combine(Root, packPath.Replace('/', Path.DirectorySeparatorChar));
}
