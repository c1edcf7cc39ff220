using System.Numerics;
using System.Text.Json;
using Zelvo.Content.Bricks;
using Zelvo.Content.Models.Designs;
using Zelvo.Content.Render;
using Zelvo.Content.Sprites;

namespace Zelvo.Content.Tests;

public class AssetTests
{
    [Fact]
    public void PaletteHasTwentyNamedColoursWithSeeThroughOnes()
    {
        Assert.True(Palette.All.Count >= 20);
        Assert.Equal(Palette.All.Count, Palette.All.Select(c => c.Name).Distinct().Count());
        Assert.Equal(Palette.All.Count, Palette.All.Select(c => c.Id).Distinct().Count());
        Assert.True(Palette.All.Count(c => c.Transparent) >= 3);
    }

    [Fact]
    public void PaletteJsonNamesEveryColourByNameAndById()
    {
        using var doc = JsonDocument.Parse(Palette.ToJson());
        foreach (var c in Palette.All)
        {
            foreach (var key in new[] { c.Name, c.Id.ToString() })
            {
                var e = doc.RootElement.GetProperty(key);
                Assert.Equal("Standard", e.GetProperty("shader").GetString());
                var rgba = e.GetProperty("color").EnumerateArray().Select(v => v.GetSingle()).ToArray();
                Assert.InRange(MathF.Abs(c.R / 255f - rgba[0]), 0, 0.001f);
                Assert.InRange(MathF.Abs(c.A / 255f - rgba[3]), 0, 0.001f);
                Assert.Equal(c.Transparent, e.GetProperty("transparent").GetBoolean());
            }
        }
    }

    [Fact]
    public void PackagedPaletteFileIsTheGeneratedOne()
    {
        var file = Path.Combine(AppContext.BaseDirectory, "assets", "Materials", "palette.json");
        Assert.Equal(Palette.ToJson(), File.ReadAllText(file));
    }

    [Fact]
    public void EverySpriteIsTheSameMirroredLeftToRight()
    {
        // Decals may be seen from the back of their plane, so the pictures must read the same mirrored.
        foreach (var name in SpriteArt.Names)
        {
            var img = SpriteArt.Image(name);
            double diff = 0;
            for (int y = 0; y < img.Height; y++)
                for (int x = 0; x < img.Width; x++)
                    diff += (img[x, y] - img[img.Width - 1 - x, y]).Length();
            Assert.True(diff / (img.Width * img.Height) < 0.02, $"{name} is not symmetric ({diff / (img.Width * img.Height):F3})");
        }
    }

    [Fact]
    public void EverySpriteAModelUsesExists()
    {
        var used = ModelSets.AllForSheet().SelectMany(m => m.Item2.SpriteNames()).Distinct();
        Assert.All(used, s => Assert.Contains(s, SpriteArt.Names));
    }
}

public class RasterizerTests
{
    static RenderItem Box(string shape, Vector3 at, Vector4 colour) => new(Bricks.BrickLibrary.Get(shape).Mesh, Matrix4x4.CreateTranslation(at), colour);

    [Fact]
    public void NearerSurfacesHideFartherOnes()
    {
        // Looking straight at the front: a red tile in front of (−z) a blue one, drawn far first.
        var r = new SoftwareRasterizer { Width = 64, Height = 64, Yaw = 0, Pitch = 0, Background = Vector4.One };
        var far = Box("brick_2x2", new Vector3(0, 0, 40), new Vector4(0, 0, 1, 1));
        var near = Box("brick_2x2", new Vector3(0, 0, 0), new Vector4(1, 0, 0, 1));
        foreach (var items in new[] { new[] { far, near }, new[] { near, far } })
        {
            var img = r.Render(items);
            var centre = img[32, 36];
            Assert.True(centre.X > 0.4f && centre.Z < 0.2f, $"centre is {centre}");
        }
    }

    [Fact]
    public void LitFacesDifferAndBackgroundStaysClear()
    {
        var r = new SoftwareRasterizer { Width = 96, Height = 96 };
        var img = r.Render([Box("brick_2x4", Vector3.Zero, new Vector4(0.8f, 0.8f, 0.8f, 1))]);
        Assert.Equal(0, img[0, 0].W);
        var opaque = img.Pixels.Where(p => p.W > 0.99f).ToList();
        Assert.True(opaque.Count > 96 * 96 / 5);
        // The top, the front and the side get different light.
        Assert.True(opaque.Max(p => p.X) - opaque.Min(p => p.X) > 0.15f);
    }

    [Fact]
    public void SeeThroughBricksLetWhatIsBehindShowThrough()
    {
        var r = new SoftwareRasterizer { Width = 64, Height = 64, Yaw = 0, Pitch = 0, Background = Vector4.One };
        var back = Box("tile_2x2", new Vector3(0, 0, 40), new Vector4(0, 0, 1, 1));
        var glass = Box("tile_2x2", Vector3.Zero, new Vector4(1, 1, 1, 0.4f));
        var p = r.Render([glass, back])[32, 32];
        Assert.True(p.Z > p.X + 0.2f, $"blue should show through: {p}");
    }
}
