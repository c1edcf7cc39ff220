namespace Zelvo.Engine.Raylib;

/// <summary>
/// GLSL 330 sources. Matrices arrive so that <c>m * v</c> is right: uniforms are transposed from System.Numerics,
/// the per-instance model matrix (attribute locations 3-6) is raw System.Numerics memory, which GLSL reads the same way.
/// </summary>
internal static class ShaderSources
{
    private const string VERTEX = """
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        #ifdef INSTANCED
        layout(location = 3) in mat4 instanceModel;
        #else
        uniform mat4 model;
        #endif
        uniform mat4 viewProj;
        #ifdef TEXTURED
        uniform vec4 uvScaleOffset;
        out vec2 fragUv;
        #endif
        out vec3 fragNormal;
        void main()
        {
        #ifdef INSTANCED
            mat4 m = instanceModel;
        #else
            mat4 m = model;
        #endif
        #ifdef TEXTURED
            fragUv = vertexTexCoord * uvScaleOffset.xy + uvScaleOffset.zw;
        #endif
            fragNormal = mat3(m) * vertexNormal;
            gl_Position = viewProj * (m * vec4(vertexPosition, 1.0));
        }
        """;

    private const string LIT_FRAGMENT = """
        #ifdef TEXTURED
        in vec2 fragUv;
        uniform sampler2D texture0;
        #endif
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewDir;
        uniform vec3 surface; // x: specular strength, y: shininess, z: wrap of the diffuse term
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragUv) * colDiffuse;
        #else
            vec4 base = colDiffuse;
        #endif
            vec3 n = normalize(fragNormal);
            vec3 l = -lightDir;
            float diffuse = max((dot(n, l) + surface.z) / (1.0 + surface.z), 0.0);
            vec3 h = normalize(l - viewDir);
            float specular = surface.x * pow(max(dot(n, h), 0.0), surface.y) * step(0.0, dot(n, l));
            finalColor = vec4(base.rgb * (ambient + lightColor * diffuse) + lightColor * specular, base.a);
        }
        """;

    private const string UNLIT_FRAGMENT = """
        in vec2 fragUv;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragUv) * colDiffuse;
            if (c.a < 0.004) discard;
            finalColor = c;
        }
        """;

    private const string STRIPES_FRAGMENT = """
        in vec2 fragUv;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 viewDir;
        out vec4 finalColor;
        void main()
        {
            vec3 dark = vec3(0.06, 0.06, 0.1);
            float band = step(0.5, fract((gl_FragCoord.x + gl_FragCoord.y) / 16.0));
            float rim = 1.0 - abs(dot(normalize(fragNormal), viewDir));
            vec3 c = mix(colDiffuse.rgb, dark, band * 0.8);
            c = mix(c, dark, smoothstep(0.55, 0.85, rim));
            finalColor = vec4(c, max(colDiffuse.a, 0.8));
        }
        """;

    public const string SKY_VERTEX = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        out vec2 fragUv;
        void main()
        {
            fragUv = vertexTexCoord;
            gl_Position = vec4(vertexPosition.xy, 0.999, 1.0);
        }
        """;

    public const string SKY_FRAGMENT = """
        #version 330
        in vec2 fragUv;
        uniform sampler2D texture0;
        uniform vec4 skyTop;
        uniform vec4 skyBottom;
        uniform vec4 tint;
        uniform int usePicture;
        out vec4 finalColor;
        void main()
        {
            vec4 gradient = mix(skyBottom, skyTop, smoothstep(0.0, 1.0, fragUv.y));
            vec4 picture = texture(texture0, vec2(fragUv.x, 1.0 - fragUv.y));
            finalColor = (usePicture == 1 ? picture : gradient) * tint;
        }
        """;

    /// <summary>
    /// The scene pass's vertex shader. Untextured (<paramref name="textured"/> false) it hands on no texture
    /// coordinates: a software renderer pays for every value a vertex hands on, per vertex and per triangle.
    /// </summary>
    public static string Vertex(bool instanced, bool textured = true) => Header(instanced, textured) + VERTEX;

    /// <summary>
    /// Lit or unlit fragment shader. The untextured lit one (for materials without a picture, most bricks) takes
    /// its colour from the material alone: the same colour as sampling the white stand-in picture, without the
    /// texture fetch.
    /// </summary>
    public static string Fragment(bool lit, bool textured = true) =>
        lit ? Header(false, textured) + LIT_FRAGMENT : Header(false, true) + UNLIT_FRAGMENT;

    public static string StripesFragment() => "#version 330\n" + STRIPES_FRAGMENT;

    private static string Header(bool instanced, bool textured) =>
        "#version 330\n" + (instanced ? "#define INSTANCED\n" : "") + (textured ? "#define TEXTURED\n" : "");
}
