namespace Zelvo.Engine.Raylib;

/// <summary>
/// The edge outline's fragment shader, compiled once per way of finding normals and for scale 1 apart. A software
/// renderer runs both sides of every branch, even one decided by a uniform, so each variant holds only the code it
/// needs: the depth-rebuilt normals (what the building screen uses) pay neither for the normals texture nor for
/// scales other than 1.
/// </summary>
internal static class OutlineShaderSource
{
    /// <summary>
    /// Roberts cross over depth and normals at <c>_Scale</c> pixels. The depth threshold grows with the depth and,
    /// on surfaces seen at a grazing angle (view direction from <c>_ClipToView</c>), up to
    /// <c>_DepthNormalThresholdScale</c> + 1 times, so slanted faces do not turn solid. <c>_UseNormals</c>: 0 depth
    /// edges only; 1 view normals from a texture (<c>_RenderTexture</c>, drawn by a normals camera); 2 view normals
    /// rebuilt from the depth picture itself (the view position of each pixel through <c>_ClipToView</c>, crossed
    /// with its neighbours on the side where depth changes least), so no second pass over the scene is needed.
    /// </summary>
    private const string BODY = """
        uniform sampler2D _MainTex;
        uniform sampler2D _CameraDepthTexture;
        uniform sampler2D _RenderTexture;
        uniform vec4 _MainTex_TexelSize;
        uniform float _Scale;
        uniform vec4 _Color;
        uniform float _DepthThreshold;
        uniform float _DepthNormalThreshold;
        uniform float _DepthNormalThresholdScale;
        uniform float _NormalThreshold;
        uniform mat4 _ClipToView;
        in vec3 viewRay;
        out vec4 finalColor;

        ivec2 size;
        vec3 rayDir;

        ivec2 inside(ivec2 q) { return clamp(q, ivec2(0), size - 1); }

        float depthAt(ivec2 q) { return texelFetch(_CameraDepthTexture, inside(q), 0).r; }

        // The view-space point of pixel q (inside the picture) at depth d.
        vec3 viewPositionFrom(ivec2 q, float d)
        {
            vec2 ndc = (vec2(q) + 0.5) / vec2(size) * 2.0 - 1.0;
            vec4 v = _ClipToView * vec4(ndc, d * 2.0 - 1.0, 1.0);
            return v.xyz / v.w;
        }

        vec3 viewPositionAt(ivec2 q)
        {
            q = inside(q);
            return viewPositionFrom(q, texelFetch(_CameraDepthTexture, q, 0).r);
        }

        // Facing the camera, packed like the normals camera's picture (n * 0.5 + 0.5): the cross of the steps to
        // the neighbours on the side where depth changes least, left or right (l, r) and below or above (b, t).
        vec3 normalFrom(vec3 c, vec3 l, vec3 r, vec3 b, vec3 t)
        {
            vec3 dx = abs(r.z - c.z) < abs(c.z - l.z) ? r - c : c - l;
            vec3 dy = abs(t.z - c.z) < abs(c.z - b.z) ? t - c : c - b;
            vec3 n = cross(dx, dy);
            n = dot(n, n) > 0.0 ? normalize(n) : -rayDir;
            if (dot(n, rayDir) > 0.0) n = -n;
            return n * 0.5 + 0.5;
        }

        vec3 depthNormalAt(ivec2 q)
        {
            return normalFrom(viewPositionAt(q), viewPositionAt(q - ivec2(1, 0)), viewPositionAt(q + ivec2(1, 0)),
                viewPositionAt(q - ivec2(0, 1)), viewPositionAt(q + ivec2(0, 1)));
        }

        // At scale 1 the four taps are the 2×2 block from p; their normals share neighbours, so the block and the
        // ring around it (12 depths) are each read and placed in view space once. The taps' depths go to d
        // (p, p + (1, 1), p + (1, 0), p + (0, 1)).
        void blockNormals(ivec2 p, out vec3 n0, out vec3 n1, out vec3 n2, out vec3 n3, out vec4 d)
        {
            ivec2 q00 = inside(p), q11 = inside(p + ivec2(1, 1)), q10 = inside(p + ivec2(1, 0)), q01 = inside(p + ivec2(0, 1));
            ivec2 qa = inside(p + ivec2(-1, 0)), qb = inside(p + ivec2(0, -1)), qc = inside(p + ivec2(2, 0)), qd = inside(p + ivec2(1, -1));
            ivec2 qe = inside(p + ivec2(-1, 1)), qf = inside(p + ivec2(0, 2)), qg = inside(p + ivec2(2, 1)), qh = inside(p + ivec2(1, 2));
            d = vec4(texelFetch(_CameraDepthTexture, q00, 0).r, texelFetch(_CameraDepthTexture, q11, 0).r,
                texelFetch(_CameraDepthTexture, q10, 0).r, texelFetch(_CameraDepthTexture, q01, 0).r);
            vec3 c00 = viewPositionFrom(q00, d.x), c11 = viewPositionFrom(q11, d.y);
            vec3 c10 = viewPositionFrom(q10, d.z), c01 = viewPositionFrom(q01, d.w);
            n0 = normalFrom(c00, viewPositionAt(qa), c10, viewPositionAt(qb), c01);
            n2 = normalFrom(c10, c00, viewPositionAt(qc), viewPositionAt(qd), c11);
            n3 = normalFrom(c01, viewPositionAt(qe), c11, c00, viewPositionAt(qf));
            n1 = normalFrom(c11, c01, viewPositionAt(qg), c10, viewPositionAt(qh));
        }

        void main()
        {
            size = max(ivec2(_MainTex_TexelSize.zw), ivec2(1));
            ivec2 p = ivec2(gl_FragCoord.xy);
            vec4 scene = texelFetch(_MainTex, p, 0);
        #ifdef SCALE_ONE
            const int lo = 0, hi = 1;
        #else
            int lo = int(floor(_Scale * 0.5));
            int hi = int(ceil(_Scale * 0.5));
        #endif

            float edgeNormal = 0.0;
            float grazing = 1.0;
            vec4 taps;
        #if NORMALS > 0
            // Straight ahead when no "_ClipToView" was given (the ray is then zero or not a number).
            rayDir = dot(viewRay, viewRay) > 0.0 ? normalize(viewRay) : vec3(0.0, 0.0, 1.0);
            vec3 n0, n1, n2, n3;
        #if NORMALS == 2 && defined(SCALE_ONE)
            blockNormals(p, n0, n1, n2, n3, taps);
        #elif NORMALS == 2
            n0 = depthNormalAt(p - ivec2(lo));
            n1 = depthNormalAt(p + ivec2(hi));
            n2 = depthNormalAt(p + ivec2(hi, -lo));
            n3 = depthNormalAt(p + ivec2(-lo, hi));
        #else
            vec2 uv = (vec2(p) + 0.5) / vec2(size);
            vec2 texel = 1.0 / vec2(textureSize(_RenderTexture, 0));
            n0 = texture(_RenderTexture, uv - texel * float(lo)).rgb;
            n1 = texture(_RenderTexture, uv + texel * float(hi)).rgb;
            n2 = texture(_RenderTexture, uv + texel * vec2(float(hi), -float(lo))).rgb;
            n3 = texture(_RenderTexture, uv + texel * vec2(-float(lo), float(hi))).rgb;
        #endif
            vec3 viewNormal = n0 * 2.0 - 1.0;
            float facing = 1.0 - dot(viewNormal, -rayDir);
            float t = clamp((facing - _DepthNormalThreshold) / max(1.0 - _DepthNormalThreshold, 1e-4), 0.0, 1.0);
            grazing = t * _DepthNormalThresholdScale + 1.0;
            vec3 dn0 = n1 - n0;
            vec3 dn1 = n3 - n2;
            edgeNormal = sqrt(dot(dn0, dn0) + dot(dn1, dn1)) > _NormalThreshold ? 1.0 : 0.0;
        #endif
        #if !(NORMALS == 2 && defined(SCALE_ONE))
            taps = vec4(depthAt(p - ivec2(lo)), depthAt(p + ivec2(hi)), depthAt(p + ivec2(hi, -lo)), depthAt(p + ivec2(-lo, hi)));
        #endif

            float dd0 = taps.y - taps.x;
            float dd1 = taps.w - taps.z;
            float threshold = _DepthThreshold * taps.x * grazing;
            float edgeDepth = sqrt(dd0 * dd0 + dd1 * dd1) * 100.0 > threshold ? 1.0 : 0.0;

            float a = _Color.a * max(edgeDepth, edgeNormal);
            finalColor = vec4(_Color.rgb * a + scene.rgb * (1.0 - a), a + scene.a * (1.0 - a));
        }
        """;

    /// <summary>How the material asks for normals: 0 none, 1 from "_RenderTexture", 2 rebuilt from depth.</summary>
    public static int NormalsMode(Material material)
    {
        float v = material.GetFloat("_UseNormals");
        return v > 1.5f ? 2 : v > 0.5f ? 1 : 0;
    }

    /// <summary>Scale exactly 1 (the building screen's) has a variant of its own.</summary>
    public static bool ScaleOne(Material material) => material.GetFloat("_Scale") == 1f;

    private static readonly string[] variants =
        [.. from mode in new[] { 0, 1, 2 } from one in new[] { false, true } select $"{PostProcessShaders.OUTLINE}#{mode}{(one ? "-1" : "")}"];

    /// <summary>The name of the variant the material draws with (the same string each time: no garbage per frame).</summary>
    public static string Variant(Material material) => variants[NormalsMode(material) * 2 + (ScaleOne(material) ? 1 : 0)];

    /// <summary>The source of that variant.</summary>
    public static string Source(Material material) =>
        $"#version 330\n#define NORMALS {NormalsMode(material)}\n{(ScaleOne(material) ? "#define SCALE_ONE\n" : "")}{BODY}";
}
