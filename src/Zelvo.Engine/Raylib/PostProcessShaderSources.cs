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

    /// <summary>
    /// Roberts cross over depth and normals at <c>_Scale</c> pixels. The depth threshold grows with the depth and,
    /// on surfaces seen at a grazing angle (view direction from <c>_ClipToView</c>), up to
    /// <c>_DepthNormalThresholdScale</c> + 1 times, so slanted faces do not turn solid. <c>_UseNormals</c>: 0 depth
    /// edges only; 1 view normals from a texture (<c>_RenderTexture</c>, drawn by a normals camera); 2 view normals
    /// rebuilt from the depth picture itself (the view position of each pixel through <c>_ClipToView</c>, crossed
    /// with its neighbours on the side where depth changes least), so no second pass over the scene is needed.
    /// </summary>
    public const string OUTLINE_FRAGMENT = """
        #version 330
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
        uniform float _UseNormals;
        uniform mat4 _ClipToView;
        in vec3 viewRay;
        out vec4 finalColor;

        ivec2 size;
        vec3 rayDir;

        float depthAt(ivec2 p) { return texelFetch(_CameraDepthTexture, clamp(p, ivec2(0), size - 1), 0).r; }

        vec3 normalAt(vec2 uv) { return texture(_RenderTexture, uv).rgb; }

        // The view-space point of pixel q (inside the picture) at depth d.
        vec3 viewPositionFrom(ivec2 q, float d)
        {
            vec2 ndc = (vec2(q) + 0.5) / vec2(size) * 2.0 - 1.0;
            vec4 v = _ClipToView * vec4(ndc, d * 2.0 - 1.0, 1.0);
            return v.xyz / v.w;
        }

        vec3 viewPositionAt(ivec2 q)
        {
            q = clamp(q, ivec2(0), size - 1);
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

        // At scale 1 the four taps are the 2×2 block from p: their normals share neighbours, so the block and the
        // ring around it (12 depths) are read once each instead of 20 times; the taps' depths are returned in d
        // (p, p + (1, 1), p + (1, 0), p + (0, 1)). False when all 12 are the cleared far plane: nothing there has
        // an edge, and the rest of the work is skipped.
        bool blockNormals(ivec2 p, out vec3 n0, out vec3 n1, out vec3 n2, out vec3 n3, out vec4 d)
        {
            ivec2 q00 = clamp(p, ivec2(0), size - 1), q11 = clamp(p + ivec2(1, 1), ivec2(0), size - 1);
            ivec2 q10 = clamp(p + ivec2(1, 0), ivec2(0), size - 1), q01 = clamp(p + ivec2(0, 1), ivec2(0), size - 1);
            ivec2 qa = clamp(p + ivec2(-1, 0), ivec2(0), size - 1), qb = clamp(p + ivec2(0, -1), ivec2(0), size - 1);
            ivec2 qc = clamp(p + ivec2(2, 0), ivec2(0), size - 1), qd = clamp(p + ivec2(1, -1), ivec2(0), size - 1);
            ivec2 qe = clamp(p + ivec2(-1, 1), ivec2(0), size - 1), qf = clamp(p + ivec2(0, 2), ivec2(0), size - 1);
            ivec2 qg = clamp(p + ivec2(2, 1), ivec2(0), size - 1), qh = clamp(p + ivec2(1, 2), ivec2(0), size - 1);
            d = vec4(texelFetch(_CameraDepthTexture, q00, 0).r, texelFetch(_CameraDepthTexture, q11, 0).r,
                texelFetch(_CameraDepthTexture, q10, 0).r, texelFetch(_CameraDepthTexture, q01, 0).r);
            vec4 ring0 = vec4(texelFetch(_CameraDepthTexture, qa, 0).r, texelFetch(_CameraDepthTexture, qb, 0).r,
                texelFetch(_CameraDepthTexture, qc, 0).r, texelFetch(_CameraDepthTexture, qd, 0).r);
            vec4 ring1 = vec4(texelFetch(_CameraDepthTexture, qe, 0).r, texelFetch(_CameraDepthTexture, qf, 0).r,
                texelFetch(_CameraDepthTexture, qg, 0).r, texelFetch(_CameraDepthTexture, qh, 0).r);
            if (min(min(d, ring0), ring1) == vec4(1.0)) return false;
            vec3 c00 = viewPositionFrom(q00, d.x), c11 = viewPositionFrom(q11, d.y);
            vec3 c10 = viewPositionFrom(q10, d.z), c01 = viewPositionFrom(q01, d.w);
            n0 = normalFrom(c00, viewPositionFrom(qa, ring0.x), c10, viewPositionFrom(qb, ring0.y), c01);
            n2 = normalFrom(c10, c00, viewPositionFrom(qc, ring0.z), viewPositionFrom(qd, ring0.w), c11);
            n3 = normalFrom(c01, viewPositionFrom(qe, ring1.x), c11, c00, viewPositionFrom(qf, ring1.y));
            n1 = normalFrom(c11, c01, viewPositionFrom(qg, ring1.z), c10, viewPositionFrom(qh, ring1.w));
            return true;
        }

        void main()
        {
            size = max(ivec2(_MainTex_TexelSize.zw), ivec2(1));
            ivec2 p = ivec2(gl_FragCoord.xy);
            vec4 scene = texelFetch(_MainTex, p, 0);
            int lo = int(floor(_Scale * 0.5));
            int hi = int(ceil(_Scale * 0.5));

            float edgeNormal = 0.0;
            float grazing = 1.0;
            bool blockTaps = false;
            vec4 taps;
            // Straight ahead when no "_ClipToView" was given (the ray is then zero or not a number).
            rayDir = dot(viewRay, viewRay) > 0.0 ? normalize(viewRay) : vec3(0.0, 0.0, 1.0);
            if (_UseNormals > 0.5)
            {
                vec3 n0, n1, n2, n3;
                if (_UseNormals > 1.5 && _Scale == 1.0)
                {
                    blockTaps = true;
                    if (!blockNormals(p, n0, n1, n2, n3, taps))
                    {
                        finalColor = scene;
                        return;
                    }
                }
                else if (_UseNormals > 1.5)
                {
                    n0 = depthNormalAt(p - ivec2(lo));
                    n1 = depthNormalAt(p + ivec2(hi));
                    n2 = depthNormalAt(p + ivec2(hi, -lo));
                    n3 = depthNormalAt(p + ivec2(-lo, hi));
                }
                else
                {
                    vec2 uv = (vec2(p) + 0.5) / vec2(size);
                    vec2 texel = 1.0 / vec2(textureSize(_RenderTexture, 0));
                    n0 = normalAt(uv - texel * float(lo));
                    n1 = normalAt(uv + texel * float(hi));
                    n2 = normalAt(uv + texel * vec2(float(hi), -float(lo)));
                    n3 = normalAt(uv + texel * vec2(-float(lo), float(hi)));
                }
                vec3 viewNormal = n0 * 2.0 - 1.0;
                vec3 ray = rayDir;
                float facing = 1.0 - dot(viewNormal, -ray);
                float t = clamp((facing - _DepthNormalThreshold) / max(1.0 - _DepthNormalThreshold, 1e-4), 0.0, 1.0);
                grazing = t * _DepthNormalThresholdScale + 1.0;
                vec3 dn0 = n1 - n0;
                vec3 dn1 = n3 - n2;
                edgeNormal = sqrt(dot(dn0, dn0) + dot(dn1, dn1)) > _NormalThreshold ? 1.0 : 0.0;
            }

            if (!blockTaps) taps = vec4(depthAt(p - ivec2(lo)), depthAt(p + ivec2(hi)), depthAt(p + ivec2(hi, -lo)), depthAt(p + ivec2(-lo, hi)));
            float d0 = taps.x, d1 = taps.y, d2 = taps.z, d3 = taps.w;
            float dd0 = d1 - d0;
            float dd1 = d3 - d2;
            float threshold = _DepthThreshold * d0 * grazing;
            float edgeDepth = sqrt(dd0 * dd0 + dd1 * dd1) * 100.0 > threshold ? 1.0 : 0.0;

            float a = _Color.a * max(edgeDepth, edgeNormal);
            finalColor = vec4(_Color.rgb * a + scene.rgb * (1.0 - a), a + scene.a * (1.0 - a));
        }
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

    /// <summary>The fragment source of a full-screen shader name, or null for an unknown name.</summary>
    public static string? Fragment(string shaderName) => shaderName switch
    {
        PostProcessShaders.OUTLINE => OUTLINE_FRAGMENT,
        _ => null,
    };
}
