using System.Numerics;

namespace Zelvo.Engine.Tests.Rendering;

/// <summary>
/// The lit shaders without a picture: materials with no texture draw with programs that hand on no texture
/// coordinates and sample nothing. They must draw exactly what sampling the white stand-in picture draws.
/// </summary>
[Collection(EngineGlobals.Name)]
public class LitShaderWindowTests(WindowFixture fixture) : IClassFixture<WindowFixture>
{
    private static Texture2D Plain(Color colour)
    {
        var pic = new Texture2D(2, 2);
        for (int y = 0; y < 2; y++) for (int x = 0; x < 2; x++) pic.SetPixel(x, y, colour);
        pic.Apply();
        return pic;
    }

    /// <summary>
    /// Studded bricks turned towards a light, glossy (highlights on the round studs) and in the softer look; two of
    /// them share mesh and material, so they draw instanced, the others one by one.
    /// </summary>
    private static Material[] Scene()
    {
        var glossy = new Material(Shaders.STANDARD) { Color = Color.FromRgba32(201, 26, 9), Glossiness = 0.9f };
        var matte = new Material(Shaders.STANDARD) { Color = Color.FromRgba32(0, 85, 191), Glossiness = 0f };
        var soft = new Material(Shaders.SIMPLE) { Color = Color.FromRgba32(242, 205, 55) };
        var brick = MeshShapes.Brick(2, 2, 1f, 16);
        (Vector3 At, Material Material)[] placed =
        [
            (new Vector3(-1.2f, 0.8f, 0), glossy), (new Vector3(1.2f, 0.8f, 0), glossy),
            (new Vector3(-1.2f, -1.2f, 0), matte), (new Vector3(1.2f, -1.2f, 0), soft),
        ];
        foreach (var (at, material) in placed)
        {
            var node = new SceneNode("brick") { Position = at, LocalEulerAngles = new Vector3(-40, 30, 0), LocalScale = new Vector3(0.6f) };
            node.AddComponent<MeshFilter>().Mesh = brick;
            node.AddComponent<MeshRenderer>().SharedMaterial = material;
        }
        var light = new SceneNode("light") { LocalEulerAngles = new Vector3(50, -30, 0) }.AddComponent<Light>();
        light.Intensity = 1f;
        return [glossy, matte, soft];
    }

    private static Camera MakeCamera(RenderTexture target)
    {
        var node = new SceneNode("cam") { Position = new Vector3(0, 0, -10) };
        var cam = node.AddComponent<Camera>();
        cam.OrthographicSize = 2.5f;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Black;
        cam.TargetTexture = target;
        return cam;
    }

    [WindowFact]
    public void Without_a_picture_bricks_draw_exactly_as_with_a_white_one()
    {
        var (plain, white, red, redAt) = fixture.Run(window =>
        {
            var rt = new RenderTexture(200, 200, 24);
            var cam = MakeCamera(rt);
            var materials = Scene();
            window.RenderCamera(cam);
            var a = window.ReadPixels(rt);
            var whitePicture = Plain(Color.White);
            foreach (var m in materials) m.MainTexture = whitePicture;
            window.RenderCamera(cam);
            var b = window.ReadPixels(rt);
            // A coloured picture still shows: the textured programs sample it.
            materials[1].Color = Color.White;
            materials[1].MainTexture = Plain(Color.Red);
            window.RenderCamera(cam);
            var c = window.ReadPixels(rt);
            var at = cam.WorldToScreenPoint(new Vector3(-1.2f, -1.2f, 0));
            return (a, b, c, ((int)at.X, (int)at.Y));
        });
        int differ = 0;
        var shades = new HashSet<Color>();
        for (int y = 0; y < plain.Height; y++)
            for (int x = 0; x < plain.Width; x++)
            {
                var p = plain.GetPixel(x, y);
                if (p != Color.Black) shades.Add(p);
                if (p != white.GetPixel(x, y)) differ++;
            }
        Assert.True(shades.Count > 40, $"lit faces, studs and highlights give many shades: {shades.Count}");
        Assert.Equal(0, differ);
        var tinted = red.GetPixel(redAt.Item1, redAt.Item2);
        Assert.True(tinted.R > 0.3f && tinted.G < 0.1f && tinted.B < 0.1f, "the red picture on the white brick: " + tinted);
    }
}
