namespace Zelvo.Engine.Raylib;

/// <summary>
/// GLSL 330 of the full-screen pass and of the view-normals replacement shader. The full-screen triangle comes
/// from gl_VertexID, so it needs no vertex buffer.
/// </summary>
internal static class PostProcessShaderSources
{
    /// <summary>
    /// Also hands on the view-space ray from the near to the far plane (<c>_ClipToView</c>, when the shader uses it):
    /// it varies linearly over the screen for both projections, so the fragments only normalise it.
    /// </summary>
    public const string FULL_SCREEN_VERTEX = """
        #version 330
        uniform mat4 _ClipToView;
        out vec3 viewRay;
        void main()
        {
            vec2 p = vec2(gl_VertexID == 1 ? 3.0 : -1.0, gl_VertexID == 2 ? 3.0 : -1.0);
            vec4 nearPoint = _ClipToView * vec4(p, -1.0, 1.0);
            vec4 farPoint = _ClipToView * vec4(p, 1.0, 1.0);
            viewRay = farPoint.xyz / farPoint.w - nearPoint.xyz / nearPoint.w;
            gl_Position = vec4(p, 0.0, 1.0);
        }
        """;

    /// <summary>Copies the target's picture into the pass's own (cameras that draw over what is there).</summary>
    public const string COPY_FRAGMENT = """
        #version 330
        uniform sampler2D _MainTex;
        out vec4 finalColor;
        void main() { finalColor = texelFetch(_MainTex, ivec2(gl_FragCoord.xy), 0); }
        """;

    /// <summary>Fragment of the view-normals replacement shader (the scene pass's vertex shader feeds it).</summary>
    public const string VIEW_NORMALS_FRAGMENT = """
        #version 330
        in vec2 fragUv;
        in vec3 fragNormal;
        uniform mat4 view;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(mat3(view) * normalize(fragNormal));
            finalColor = vec4(n * 0.5 + 0.5, 1.0);
        }
        """;

    /// <summary>
    /// The variant a material's full-screen shader draws with, or null for an unknown shader name: materials whose
    /// values call for different code share a shader name but not a variant.
    /// </summary>
    public static string? Variant(Material material) => material.ShaderName switch
    {
        PostProcessShaders.OUTLINE => OutlineShaderSource.Variant(material),
        _ => null,
    };

    /// <summary>The fragment source of that variant.</summary>
    public static string? Fragment(Material material) => material.ShaderName switch
    {
        PostProcessShaders.OUTLINE => OutlineShaderSource.Source(material),
        _ => null,
    };
}
