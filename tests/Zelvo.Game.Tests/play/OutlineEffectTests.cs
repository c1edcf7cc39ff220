using System.Numerics;
using Zelvo.Engine;
using Zelvo.Game.Tests.Core;

namespace Zelvo.Game.Tests.Play;

/// <summary>The outline effect's settings, its place in the camera's post-process list and its normals camera.</summary>
[Collection(EngineCollection.Name)]
public sealed class OutlineEffectTests
{
    private sealed record Rig(Camera Camera, PostProcessOutline Settings, RenderReplacementShaderToTexture Normals, PostProcessOutlineRenderer Effect);

    private static Rig Build(bool orthographic = true)
    {
        var node = new SceneNode("GameCamera") { Position = new Vector3(0, 0, -100) };
        var camera = node.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 7f;
        camera.NearClipPlane = 0.1f;
        camera.Depth = 2;
        var settings = node.AddComponent<PostProcessOutline>();
        var normals = node.AddComponent<RenderReplacementShaderToTexture>();
        var effect = node.AddComponent<PostProcessOutlineRenderer>();
        return new Rig(camera, settings, normals, effect);
    }

    public static TheoryData<bool, int, float, float, float, float> Settings => new()
    {
        { true, 1, 1.5f, 0.5f, 7f, 0.4f }, // what the building screen uses
        { true, 3, 0.2f, 0.9f, 2f, 1.1f },
        { false, 2, 4f, 0.1f, 0f, 0.05f },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void Settings_and_the_inverse_projection_reach_the_material_when_the_effect_draws(
        bool orthographic, int scale, float depth, float depthNormal, float depthNormalScale, float normal)
    {
        using var engine = new EngineHarness();
        var rig = Build(orthographic);
        engine.Host.Step();
        rig.Settings.scale = scale;
        rig.Settings.color = new Color(0.2f, 0.4f, 0.6f, 0.8f);
        rig.Settings.depthThreshold = depth;
        rig.Settings.depthNormalThreshold = depthNormal;
        rig.Settings.depthNormalThresholdScale = depthNormalScale;
        rig.Settings.normalThreshold = normal;
        rig.Camera.OrthographicSize = 3f; // changed after the last update: the values are taken as the effect draws

        IPostProcessEffect effect = rig.Effect;
        effect.Prepare(rig.Camera);
        var m = effect.Material;

        Assert.Equal(PostProcessShaders.OUTLINE, m.ShaderName);
        Assert.Equal(scale, m.GetFloat("_Scale"));
        Assert.Equal(rig.Settings.color, m.GetColor("_Color"));
        Assert.Equal(depth, m.GetFloat("_DepthThreshold"));
        Assert.Equal(depthNormal, m.GetFloat("_DepthNormalThreshold"));
        Assert.Equal(depthNormalScale, m.GetFloat("_DepthNormalThresholdScale"));
        Assert.Equal(normal, m.GetFloat("_NormalThreshold"));
        Assert.Same(rig.Normals.renderTexture, m.GetTexture(PostProcessOutlineRenderer.NORMALS_TEXTURE));
        Assert.Equal(1f, m.GetFloat("_UseNormals"));
        // "_ClipToView" takes a point the camera projects back to where it was in view space.
        var clipToView = m.GetMatrix("_ClipToView");
        Assert.Equal(rig.Effect.ClipToView, clipToView);
        foreach (var viewPoint in new[] { new Vector3(1.5f, -2f, 50f), new Vector3(-2.5f, 1f, 0.1f), new Vector3(0.2f, 2.9f, 999f) })
        {
            var clip = Vector4.Transform(new Vector4(viewPoint, 1), rig.Camera.ProjectionMatrix);
            var back = Vector4.Transform(clip, clipToView);
            var v = new Vector3(back.X, back.Y, back.Z) / back.W;
            Assert.True(Vector3.Distance(viewPoint, v) < 1e-3f * MathF.Max(1f, viewPoint.Z), $"{viewPoint} came back as {v}");
        }
    }

    /// <summary>
    /// The pass runs the outline only this far around what was drawn: it must cover the farthest tap (half the scale,
    /// rounded up) and the neighbour each rebuilt normal reads beyond it.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(6)]
    public void The_outline_reaches_past_its_farthest_tap_and_that_taps_neighbour(int scale)
    {
        using var engine = new EngineHarness();
        var rig = Build();
        engine.Host.Step();
        rig.Settings.scale = scale;
        int farthestTap = (int)MathF.Ceiling(scale * 0.5f);
        Assert.InRange(((IPostProcessEffect)rig.Effect).ReachPixels, farthestTap + 1, farthestTap + 3);
    }

    [Fact]
    public void Without_a_live_normals_camera_the_normals_are_rebuilt_from_depth()
    {
        using var engine = new EngineHarness();
        var node = new SceneNode("Plain");
        var camera = node.AddComponent<Camera>();
        node.AddComponent<PostProcessOutline>();
        var effect = node.AddComponent<PostProcessOutlineRenderer>();
        ShaderGlobals.SetTexture(PostProcessOutlineRenderer.NORMALS_TEXTURE, new RenderTexture(4, 4));
        ShaderGlobals.GetTexture(PostProcessOutlineRenderer.NORMALS_TEXTURE)!.Release();
        engine.Host.Step();
        effect.Prepare(camera);
        Assert.Equal(2f, effect.material.GetFloat("_UseNormals"));
    }

    [Fact]
    public void The_effect_is_on_the_camera_while_it_and_its_settings_are_enabled()
    {
        using var engine = new EngineHarness();
        var rig = Build();
        engine.Host.Step();
        Assert.Equal([rig.Effect], rig.Camera.PostProcess);
        Assert.True(rig.Effect.IsActive);

        rig.Effect.Enabled = false;
        Assert.Empty(rig.Camera.PostProcess);
        rig.Effect.Enabled = true;
        rig.Effect.Enabled = true;
        Assert.Equal([rig.Effect], rig.Camera.PostProcess);

        rig.Settings.Enabled = false;
        Assert.False(rig.Effect.IsActive);
        rig.Settings.Enabled = true;
        Assert.True(rig.Effect.IsActive);

        SceneNode.DestroyImmediate(rig.Effect);
        Assert.Empty(rig.Camera.PostProcess);
    }

    [Fact]
    public void The_normals_camera_draws_one_step_earlier_into_a_published_texture_the_size_of_the_picture()
    {
        using var engine = new EngineHarness();
        var rig = Build();
        var old = new SceneNode("Leftover", rig.Camera.Node);
        engine.Host.Step();

        Assert.True(old.IsDestroyed);
        var child = Assert.Single(rig.Camera.Node.Children);
        Assert.Equal("Camera_RenderTexture", child.Name);
        var cam = child.GetComponent<Camera>()!;
        Assert.Same(rig.Normals.camera, cam);
        Assert.Equal(1, cam.Depth);
        Assert.Equal(Shaders.VIEW_NORMALS, cam.ReplacementShader);
        Assert.Equal(ReplacementShaders.RENDER_TYPE_TAG, cam.ReplacementTag);
        Assert.Equal(CameraClearFlags.SolidColor, cam.ClearFlags);
        Assert.Equal(Color.Black, cam.BackgroundColor);
        Assert.Equal(rig.Camera.CullingMask, cam.CullingMask);
        var rt = rig.Normals.renderTexture!;
        Assert.Same(rt, cam.TargetTexture);
        Assert.Same(rt, ShaderGlobals.GetTexture("_RenderTexture"));
        Assert.Equal((rig.Camera.PixelWidth, rig.Camera.PixelHeight, 24, FilterMode.Point), (rt.Width, rt.Height, rt.DepthBits, rt.FilterMode));

        rig.Camera.OrthographicSize = 9f;
        int w = RenderView.Width, h = RenderView.Height;
        try
        {
            RenderView.SetSize(360, 640);
            engine.Host.Step();
            Assert.Equal((360, 640), (rt.Width, rt.Height));
            Assert.Equal(9f, cam.OrthographicSize);
            Assert.Equal(rig.Camera.Aspect, cam.Aspect);
        }
        finally
        {
            RenderView.SetSize(w, h);
        }
    }

    [Fact]
    public void The_building_screen_outlines_its_game_camera_in_the_settings_colour()
    {
        using var f = new play.GameScreenFixture();
        f.Open(land: 1, stage: 3, pieces: 2);
        var effect = Assert.Single(f.GameCamera.PostProcess);
        var outline = Assert.IsType<PostProcessOutlineRenderer>(effect);
        Assert.True(outline.IsActive);
        Assert.Equal(Color.White, outline.GetComponent<PostProcessOutline>()!.color);
        // One pass over the model: no normals camera, the creases come from depth.
        Assert.Null(f.GameCamera.Node.GetComponent<RenderReplacementShaderToTexture>());
        Assert.DoesNotContain(Camera.AllCameras, c => c.ReplacementShader == Shaders.VIEW_NORMALS);
        outline.Prepare(f.GameCamera);
        Assert.Equal(2f, outline.material.GetFloat("_UseNormals"));
    }
}
