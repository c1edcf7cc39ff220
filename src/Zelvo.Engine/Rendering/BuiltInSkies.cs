namespace Zelvo.Engine;

/// <summary>
/// The four sky materials "SkyBox/SkyBox1" … "SkyBox/SkyBox4": a picture of the same resource name when the
/// assets have one, else a vertical gradient (top colour "_SkyTop", bottom colour "_SkyBottom").
/// </summary>
internal static class BuiltInSkies
{
    private static readonly (Color Top, Color Bottom)[] gradients =
    [
        (Color.FromRgba32(86, 156, 236), Color.FromRgba32(206, 232, 250)),   // clear day
        (Color.FromRgba32(250, 150, 96), Color.FromRgba32(255, 222, 170)),   // evening
        (Color.FromRgba32(24, 36, 90), Color.FromRgba32(92, 84, 160)),       // night
        (Color.FromRgba32(120, 200, 190), Color.FromRgba32(236, 250, 226)),  // lagoon
    ];

    public static Material? Create(string key)
    {
        if (!key.StartsWith("SkyBox/SkyBox", StringComparison.Ordinal)) return null;
        if (!int.TryParse(key.AsSpan("SkyBox/SkyBox".Length), out int n) || n < 1 || n > gradients.Length) return null;
        var (top, bottom) = gradients[n - 1];
        var m = new Material(Shaders.SKYBOX) { Name = "SkyBox" + n, Color = Color.White };
        m.SetColor("_SkyTop", top);
        m.SetColor("_SkyBottom", bottom);
        m.MainTexture = Resources.TryLoadTexture(key);
        return m;
    }
}
