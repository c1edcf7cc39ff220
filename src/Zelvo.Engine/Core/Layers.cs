namespace Zelvo.Engine;

/// <summary>Named layers (0..31) used by camera culling masks.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int Item = 8;
    public const int ItemHide = 9;

    private static readonly string?[] names = CreateNames();

    private static string?[] CreateNames()
    {
        var n = new string?[32];
        n[Default] = "Default";
        n[TransparentFX] = "TransparentFX";
        n[IgnoreRaycast] = "Ignore Raycast";
        n[Water] = "Water";
        n[UI] = "UI";
        n[Item] = "Item";
        n[ItemHide] = "ItemHide";
        return n;
    }

    /// <summary>Layer index of a name, or -1 when unknown.</summary>
    public static int NameToLayer(string name)
    {
        if (name == "IgnoreRaycast") return IgnoreRaycast;
        return Array.IndexOf(names, name);
    }

    /// <summary>Name of a layer, or an empty string when unnamed.</summary>
    public static string LayerToName(int layer) =>
        layer is >= 0 and < 32 ? names[layer] ?? "" : "";
}

/// <summary>Helpers for int bit masks of layers.</summary>
public static class LayerMask
{
    public const int Everything = ~0;
    public const int Nothing = 0;

    public static int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var name in layerNames)
        {
            var layer = Layers.NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    public static int Of(int layer) => 1 << layer;
    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
    public static int With(int mask, int layer) => mask | (1 << layer);
    public static int Without(int mask, int layer) => mask & ~(1 << layer);
}
