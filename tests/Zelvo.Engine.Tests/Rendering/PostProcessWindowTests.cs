using System.Numerics;
using Zelvo.Engine.Raylib;

namespace Zelvo.Engine.Tests.Rendering;

/// <summary>A theory that needs a window; skipped (with the reason) only when there is no display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!RaylibHost.CanOpenWindow) Skip = "No DISPLAY set: window tests need an X display (the test run uses xvfb-run).";
    }
}

/// <summary>The full-screen effect pass in a real window: an outline effect over a cube, read back pixel by pixel.</summary>
[Collection(EngineGlobals.Name)]
public class PostProcessWindowTests(WindowFixture fixture) : IClassFixture<WindowFixture>
{
    private static readonly Color Background = Color.FromRgba32(20, 30, 90);
    private static readonly Color Body = Color.FromRgba32(128, 128, 128);
    private static readonly Color Edge = Color.Red;

    private sealed class OutlineEffect : IPostProcessEffect
    {
        public bool IsActive { get; set; } = true;
        public Material Material { get; } = new(PostProcessShaders.OUTLINE);

        /// <param name="fromDepth">No normals texture: rebuild the normals from the depth picture.</param>
        public OutlineEffect(Texture? normals, bool fromDepth = false, float scale = 1f)
        {
            Material.SetFloat("_Scale", scale);
            Material.SetColor("_Color", Edge);
            Material.SetFloat("_DepthThreshold", 1.5f);
            Material.SetFloat("_DepthNormalThreshold", 0.5f);
            Material.SetFloat("_DepthNormalThresholdScale", 7f);
            Material.SetFloat("_NormalThreshold", 0.4f);
            Material.SetTexture("_RenderTexture", normals);
            Material.SetFloat("_UseNormals", fromDepth ? 2f : normals is null ? 0f : 1f);
        }

        public void Prepare(Camera camera)
        {
            Matrix4x4.Invert(camera.ProjectionMatrix, out var inverse);
            Material.SetMatrix("_ClipToView", inverse);
        }

        /// <summary>-1: over the whole picture, like any effect that says nothing.</summary>
        public int Reach { get; init; } = -1;

        public int ReachPixels => Reach;
    }

    private static Camera MakeCamera(RenderTexture? target, bool orthographic)
    {
        var node = new SceneNode("cam") { Position = new Vector3(0, 0, -10) };
        var cam = node.AddComponent<Camera>();
        cam.Orthographic = orthographic;
        cam.OrthographicSize = 2f;
        cam.FieldOfView = 30f;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Background;
        cam.TargetTexture = target;
        return cam;
    }

    private static SceneNode Cube(float yawDegrees = 0f)
    {
        var node = new SceneNode("cube") { LocalEulerAngles = new Vector3(0, yawDegrees, 0) };
        node.AddComponent<MeshFilter>().Mesh = MeshShapes.Box(new Vector3(2, 2, 2));
        node.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shaders.UNLIT) { Color = Body };
        return node;
    }

    private static Camera NormalsCamera(Camera source, RenderTexture target)
    {
        var node = new SceneNode("normals") { Position = source.Node.Position };
        var cam = node.AddComponent<Camera>();
        cam.Orthographic = source.Orthographic;
        cam.OrthographicSize = source.OrthographicSize;
        cam.FieldOfView = source.FieldOfView;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Black;
        cam.TargetTexture = target;
        cam.ReplacementShader = Shaders.VIEW_NORMALS;
        cam.ReplacementTag = ReplacementShaders.RENDER_TYPE_TAG;
        cam.Depth = source.Depth - 1;
        return cam;
    }

    private static bool Near(Color a, Color b, float tolerance = 0.06f) =>
        MathF.Abs(a.R - b.R) < tolerance && MathF.Abs(a.G - b.G) < tolerance && MathF.Abs(a.B - b.B) < tolerance;

    /// <summary>True when a pixel within two of (x, y) along the row is the edge colour.</summary>
    private static bool EdgeNear(Texture2D pic, int x, int y)
    {
        for (int dx = -2; dx <= 2; dx++)
            if (Near(pic.GetPixel(x + dx, y), Edge)) return true;
        return false;
    }

    private static int EdgePixelsInRow(Texture2D pic, int y)
    {
        int n = 0;
        for (int x = 0; x < pic.Width; x++) if (Near(pic.GetPixel(x, y), Edge)) n++;
        return n;
    }

    public static TheoryData<bool, bool, bool> Targets => new()
    {
        { true, false, false }, // orthographic, into a render texture, depth edges only
        { false, false, false }, // perspective, into a render texture
        { true, true, false }, // orthographic, into the window canvas
        { true, false, true }, // the same three with normals rebuilt from depth: flat faces stay clean
        { false, false, true },
        { true, true, true },
    };

    [WindowTheory]
    [MemberData(nameof(Targets))]
    public void Outline_follows_the_silhouette_and_goes_with_the_effect(bool orthographic, bool canvas, bool normalsFromDepth)
    {
        var r = fixture.Run(window =>
        {
            var rt = canvas ? null : new RenderTexture(128, 128, 24);
            var cam = MakeCamera(rt, orthographic);
            Cube();
            var effect = new OutlineEffect(null, normalsFromDepth);
            cam.PostProcess.Add(effect);
            Texture2D Shot()
            {
                if (canvas)
                {
                    window.RenderFrame();
                    return window.CaptureScreen()!;
                }
                window.RenderCamera(cam);
                return window.ReadPixels(rt!);
            }
            var on = Shot();
            int draws = RenderStats.DrawCalls;
            effect.IsActive = false;
            var off = Shot();
            var left = cam.WorldToScreenPoint(new Vector3(-1, 0, -1));
            var right = cam.WorldToScreenPoint(new Vector3(1, 0, -1));
            var top = cam.WorldToScreenPoint(new Vector3(0, 1, -1));
            return (on, off, draws, (int)left.X, (int)right.X, (int)left.Y, (int)top.Y);
        });
        var (on, off, drawsOn, xl, xr, yMid, yTop) = r;
        int xMid = (xl + xr) / 2;
        Assert.True(EdgeNear(on, xl, yMid), $"left side at x={xl}");
        Assert.True(EdgeNear(on, xr, yMid), $"right side at x={xr}");
        Assert.True(EdgeNear(on, xMid, yTop) || EdgeNear(on, xMid, yTop - 1) || EdgeNear(on, xMid, yTop + 1), $"top side at y={yTop}");
        Assert.True(Near(on.GetPixel(xMid, yMid), Body), "interior keeps the surface: " + on.GetPixel(xMid, yMid));
        Assert.True(Near(on.GetPixel(2, yMid), Background), "background stays: " + on.GetPixel(2, yMid));
        Assert.InRange(EdgePixelsInRow(on, yMid), 2, 6); // one thin line on each side, no solid faces
        Assert.Equal(0, EdgePixelsInRow(off, yMid));
        Assert.True(Near(off.GetPixel(xMid, yMid), Body), "without the effect the cube is drawn as usual");
        Assert.True(drawsOn >= 2, "the cube and the full-screen triangle: " + drawsOn);
    }

    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void Normals_rebuilt_from_depth_draw_the_crease_without_a_second_pass_over_the_scene(bool orthographic)
    {
        var (rebuilt, depthOnly, draws, crease, y, faceLeft, faceRight) = fixture.Run(window =>
        {
            var rt = new RenderTexture(128, 128, 24);
            var cam = MakeCamera(rt, orthographic);
            Cube(45f);
            var effect = new OutlineEffect(null, fromDepth: true);
            cam.PostProcess.Add(effect);
            int before = RenderStats.DrawCalls;
            window.RenderCamera(cam);
            int drawCalls = RenderStats.DrawCalls - before;
            var a = window.ReadPixels(rt);
            cam.PostProcess.Clear();
            cam.PostProcess.Add(new OutlineEffect(null));
            window.RenderCamera(cam);
            var b = window.ReadPixels(rt);
            var mid = cam.WorldToScreenPoint(new Vector3(0, 0, -MathF.Sqrt(2)));
            var left = cam.WorldToScreenPoint(new Vector3(-0.7f, 0, -0.7f));
            var right = cam.WorldToScreenPoint(new Vector3(0.7f, 0, -0.7f));
            return (a, b, drawCalls, (int)mid.X, (int)mid.Y, a.GetPixel((int)left.X, (int)left.Y), a.GetPixel((int)right.X, (int)right.Y));
        });
        Assert.True(EdgeNear(rebuilt, crease, y), $"crease at x={crease}");
        Assert.False(EdgeNear(depthOnly, crease, y), "depth is continuous over the crease");
        Assert.True(Near(faceLeft, Body) && Near(faceRight, Body), $"faces stay clean: {faceLeft} / {faceRight}");
        Assert.InRange(draws, 2, 3); // the cube once and the full-screen triangle: no normals pass
    }

    /// <summary>
    /// Scale 1 has a shader of its own that reads the 2×2 block of taps and the ring around it once; scale 1.25 takes
    /// the same four taps through the general code, which reads every tap's neighbours by itself. Both must draw
    /// the same picture of silhouettes, creases, a box seen edge-on and the picture's border.
    /// </summary>
    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_scale_one_outline_from_depth_draws_what_the_general_one_draws(bool orthographic)
    {
        var (block, general) = fixture.Run(window =>
        {
            var rt = new RenderTexture(160, 120, 24);
            var cam = MakeCamera(rt, orthographic);
            Cube(45f);
            var tilted = Cube(20f);
            tilted.Position = new Vector3(1.2f, 0.9f, -1.5f);
            tilted.LocalEulerAngles = new Vector3(35f, 20f, 10f);
            var slab = new SceneNode("slab") { Position = new Vector3(-2.2f, -1.4f, 1f), LocalEulerAngles = new Vector3(0f, 88f, 0f) };
            slab.AddComponent<MeshFilter>().Mesh = MeshShapes.Box(new Vector3(3f, 1f, 0.4f));
            slab.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shaders.STANDARD) { Color = Body };
            Texture2D Draw(float scale)
            {
                cam.PostProcess.Clear();
                cam.PostProcess.Add(new OutlineEffect(null, fromDepth: true, scale));
                window.RenderCamera(cam);
                return window.ReadPixels(rt);
            }
            return (Draw(1f), Draw(1.25f));
        });
        int edges = 0, differ = 0;
        for (int y = 0; y < block.Height; y++)
            for (int x = 0; x < block.Width; x++)
            {
                if (Near(block.GetPixel(x, y), Edge, 0.01f)) edges++;
                if (block.GetPixel(x, y) != general.GetPixel(x, y)) differ++;
            }
        Assert.True(edges > 300, $"the scene has outlines to compare: {edges} edge pixels");
        Assert.Equal(0, differ);
    }

    /// <summary>
    /// The outline runs only over the rectangle of what the camera drew (widened by its reach) and the rest is copied:
    /// the picture must be the one drawn over the whole view, for a small piece in the middle, pieces cut by the
    /// picture's border and a piece alone in a corner, at scale 1 and 3, with normals from depth and depth alone.
    /// </summary>
    [WindowTheory]
    [InlineData(1f, true)]
    [InlineData(3f, true)]
    [InlineData(1f, false)]
    public void Outline_only_near_what_was_drawn_gives_the_whole_picture_outline(float scale, bool normalsFromDepth)
    {
        var (near, whole) = fixture.Run(window =>
        {
            var rt = new RenderTexture(160, 120, 24);
            var cam = MakeCamera(rt, orthographic: true);
            var small = Cube(30f);
            small.LocalScale = new Vector3(0.3f);
            var cut = Cube(45f);
            cut.Position = new Vector3(2.4f, 1.6f, 0f);
            var corner = Cube(10f);
            corner.LocalScale = new Vector3(0.2f);
            corner.Position = new Vector3(-2.3f, -1.7f, 0f);
            cam.PostProcess.Add(new OutlineEffect(null, normalsFromDepth, scale) { Reach = (int)MathF.Ceiling(scale * 0.5f) + 2 });
            Texture2D Draw(bool onlyWhereDrawn)
            {
                window.EffectsOnlyWhereDrawn = onlyWhereDrawn;
                try
                {
                    window.RenderCamera(cam);
                    return window.ReadPixels(rt);
                }
                finally
                {
                    window.EffectsOnlyWhereDrawn = true;
                }
            }
            return (Draw(true), Draw(false));
        });
        int edges = 0, differ = 0;
        for (int y = 0; y < near.Height; y++)
            for (int x = 0; x < near.Width; x++)
            {
                if (Near(whole.GetPixel(x, y), Edge, 0.01f)) edges++;
                if (near.GetPixel(x, y) != whole.GetPixel(x, y)) differ++;
            }
        Assert.True(edges > 100, $"outlines to compare: {edges} edge pixels");
        Assert.Equal(0, differ);
    }

    [WindowFact]
    public void View_normals_draw_the_crease_between_faces_that_depth_alone_misses()
    {
        var (withNormals, depthOnly, normalsPic, crease, y) = fixture.Run(window =>
        {
            var rt = new RenderTexture(128, 128, 24);
            var cam = MakeCamera(rt, orthographic: true);
            var normals = new RenderTexture(128, 128, 24) { FilterMode = FilterMode.Point };
            var normalsCam = NormalsCamera(cam, normals);
            // Turned 45° about y: the nearest vertical edge of the cube runs down the middle of the view.
            Cube(45f);
            var effect = new OutlineEffect(normals);
            cam.PostProcess.Add(effect);
            window.RenderCamera(normalsCam);
            window.RenderCamera(cam);
            var a = window.ReadPixels(rt);
            var n = window.ReadPixels(normals);
            var plain = new OutlineEffect(null);
            cam.PostProcess.Clear();
            cam.PostProcess.Add(plain);
            window.RenderCamera(cam);
            var b = window.ReadPixels(rt);
            var mid = cam.WorldToScreenPoint(new Vector3(0, 0, -MathF.Sqrt(2)));
            return (a, b, n, (int)mid.X, (int)mid.Y);
        });
        Assert.True(EdgeNear(withNormals, crease, y), $"crease at x={crease}");
        Assert.False(EdgeNear(depthOnly, crease, y), "depth is continuous over the crease");
        // The two faces point 45° left and right of the view, towards the camera: packed (0.5 ∓ 0.35, 0.5, 0.15).
        var leftFace = normalsPic.GetPixel(crease - 20, y);
        var rightFace = normalsPic.GetPixel(crease + 20, y);
        Assert.True(Near(leftFace, new Color(0.5f - 0.3536f, 0.5f, 0.5f - 0.3536f), 0.03f), "left face normal: " + leftFace);
        Assert.True(Near(rightFace, new Color(0.5f + 0.3536f, 0.5f, 0.5f - 0.3536f), 0.03f), "right face normal: " + rightFace);
    }

    [WindowFact]
    public void Normals_camera_by_render_type_leaves_out_see_through_materials()
    {
        var (centre, corner) = fixture.Run(window =>
        {
            var normals = new RenderTexture(64, 64, 24);
            var source = MakeCamera(null, orthographic: true);
            var cam = NormalsCamera(source, normals);
            var ghost = new SceneNode("ghost") { Position = new Vector3(0, 0, -3) };
            ghost.AddComponent<MeshFilter>().Mesh = MeshShapes.Box(new Vector3(1, 1, 0.1f));
            ghost.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shaders.STANDARD) { Color = Color.White with { A = 0.4f } };
            var solid = new SceneNode("solid") { Position = new Vector3(1.5f, 1.5f, 0) };
            solid.AddComponent<MeshFilter>().Mesh = MeshShapes.Box(new Vector3(1, 1, 1));
            solid.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shaders.STANDARD) { Color = Color.White };
            window.RenderCamera(cam);
            var pic = window.ReadPixels(normals);
            return (pic.GetPixel(32, 32), pic.GetPixel(60, 60));
        });
        Assert.True(Near(centre, Color.Black), "the see-through quad is not in the normals: " + centre);
        Assert.True(Near(corner, new Color(0.5f, 0.5f, 0f)), "the solid box faces the camera: " + corner);
    }

    [WindowFact]
    public void A_camera_drawing_over_an_earlier_one_keeps_its_picture_under_the_outline()
    {
        var (shot, xl, y) = fixture.Run(window =>
        {
            var under = MakeCamera(null, orthographic: true);
            under.CullingMask = 0;
            under.BackgroundColor = Color.Green;
            var cam = MakeCamera(null, orthographic: true);
            cam.Depth = 1;
            cam.ClearFlags = CameraClearFlags.Depth;
            Cube();
            cam.PostProcess.Add(new OutlineEffect(null));
            window.RenderFrame();
            var left = cam.WorldToScreenPoint(new Vector3(-1, 0, -1));
            return (window.CaptureScreen()!, (int)left.X, (int)left.Y);
        });
        Assert.True(Near(shot.GetPixel(3, y), Color.Green), "earlier camera's picture: " + shot.GetPixel(3, y));
        Assert.True(EdgeNear(shot, xl, y), "outline over it");
    }
}
