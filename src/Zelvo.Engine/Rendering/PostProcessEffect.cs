namespace Zelvo.Engine;

/// <summary>
/// A full-screen effect drawn over a camera's picture (<see cref="Camera.PostProcess"/>). The camera first draws
/// into an off-screen colour + depth target; each active effect then draws one full-screen triangle with its
/// material's shader, the last one into the camera's real target.
/// </summary>
public interface IPostProcessEffect
{
    /// <summary>False skips the effect this frame without taking it off the camera.</summary>
    bool IsActive { get; }

    /// <summary>
    /// Shader (one of <see cref="PostProcessShaders"/>) and values. Floats, colours, matrices and textures reach the
    /// shader under their names; the pass adds <see cref="PostProcessShaders.SOURCE_TEXTURE"/>,
    /// <see cref="PostProcessShaders.DEPTH_TEXTURE"/> and <see cref="PostProcessShaders.TEXEL_SIZE"/>.
    /// </summary>
    Material Material { get; }

    /// <summary>Called right before the effect draws, to bring values that follow the camera up to date.</summary>
    void Prepare(Camera camera);

    /// <summary>
    /// How many pixels from a pixel the effect looks, when it keeps every pixel with nothing drawn that near as it is
    /// (an outline, say); -1 (the default) when it may change any pixel. With a reach the pass runs the effect only
    /// over the rectangle of what the camera drew, widened by it, and copies the rest of the picture.
    /// </summary>
    int ReachPixels => -1;
}

/// <summary>The full-screen shaders effects may use, and the inputs the pass gives every one of them.</summary>
public static class PostProcessShaders
{
    /// <summary>Edges where depth or view-space normals change sharply, blended in a colour over the picture.</summary>
    public const string OUTLINE = "Hidden/EdgeOutline";

    /// <summary>The picture so far (sampler).</summary>
    public const string SOURCE_TEXTURE = "_MainTex";
    /// <summary>The camera's depth, 0 at the near plane … 1 at the far plane (sampler).</summary>
    public const string DEPTH_TEXTURE = "_CameraDepthTexture";
    /// <summary>(1 / width, 1 / height, width, height) of the picture.</summary>
    public const string TEXEL_SIZE = "_MainTex_TexelSize";

    private static readonly HashSet<string> known = new(StringComparer.Ordinal) { OUTLINE };

    public static bool IsKnown(string? name) => name is not null && known.Contains(name);
}

/// <summary>Which materials a camera with a replacement shader draws, by the "RenderType" tag.</summary>
public static class ReplacementShaders
{
    /// <summary>The tag replacement cameras match on.</summary>
    public const string RENDER_TYPE_TAG = "RenderType";

    /// <summary>"Transparent" for blended materials and sprites, else "Opaque".</summary>
    public static string RenderTypeOf(Material material, bool isSprite = false) =>
        isSprite || material.IsTransparent ? "Transparent" : "Opaque";

    /// <summary>The render type a replacement shader has a version for; null when it takes every material.</summary>
    public static string? RenderTypeReplacedBy(string replacementShader) =>
        replacementShader == Shaders.VIEW_NORMALS ? "Opaque" : null;

    /// <summary>
    /// False when the camera's replacement shader has no version for the material's tag: such materials are
    /// left out of that camera's picture (the normals of a see-through ghost are not the surface behind it).
    /// </summary>
    public static bool Draws(Camera camera, Material material, bool isSprite)
    {
        if (camera.ReplacementShader is not { } shader || camera.ReplacementTag != RENDER_TYPE_TAG) return true;
        var type = RenderTypeReplacedBy(shader);
        return type is null || type == RenderTypeOf(material, isSprite);
    }
}
