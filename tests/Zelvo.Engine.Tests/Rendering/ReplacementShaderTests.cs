/*
 * Checks two rules of the rendering code without reading any pixels. One test sets a camera's
 * replacement shader and tag, then asks ReplacementShaders.Draws whether a material, sprite or
 * not, is still drawn. The other sets a matrix on a material and reads it back from a clone.
 */
using System.Numerics;

namespace Zelvo.Engine.Tests.Rendering;

public class ReplacementShaderTests
{
    [Theory]
    [InlineData(null, null, false, false, true)] // no replacement: everything is drawn
    [InlineData(Shaders.VIEW_NORMALS, ReplacementShaders.RENDER_TYPE_TAG, false, false, true)]
    [InlineData(Shaders.VIEW_NORMALS, ReplacementShaders.RENDER_TYPE_TAG, true, false, false)] // see-through
    [InlineData(Shaders.VIEW_NORMALS, ReplacementShaders.RENDER_TYPE_TAG, false, true, false)] // sprite
    [InlineData(Shaders.VIEW_NORMALS, null, true, false, true)] // no tag: every material replaced
    [InlineData(Shaders.OUTLINE, ReplacementShaders.RENDER_TYPE_TAG, true, false, true)] // a shader for every type
    public void Replacement_by_render_type_draws_only_what_the_shader_has_a_version_for(
        string? replacement, string? tag, bool transparent, bool sprite, bool drawn)
    {
        using var host = new HeadlessHost();
        var cam = new SceneNode("cam").AddComponent<Camera>();
        cam.ReplacementShader = replacement;
        cam.ReplacementTag = tag;
        // Alpha is the only thing that sets the see-through rows apart: 0.5 for transparent, 1 for
        // opaque.
        var material = new Material { Color = Color.White with { A = transparent ? 0.5f : 1f } };
        Assert.Equal(drawn, ReplacementShaders.Draws(cam, material, sprite));
    }

    [Fact]
    public void Matrices_travel_with_a_material_copy_and_unset_ones_are_identity()
    {
        var m = new Material(PostProcessShaders.OUTLINE);
        var scale = Matrix4x4.CreateScale(2, 3, 4);
        m.SetMatrix("_ClipToView", scale);
        var copy = m.Clone();
        // Overwriting the source after cloning shows that the copy keeps its own value: shared
        // storage would give identity here.
        m.SetMatrix("_ClipToView", Matrix4x4.Identity);
        Assert.Equal(scale, copy.GetMatrix("_ClipToView"));
        Assert.True(copy.HasMatrix("_ClipToView"));
        Assert.Equal(Matrix4x4.Identity, copy.GetMatrix("_Other"));
        Assert.False(copy.HasMatrix("_Other"));
    }
}
