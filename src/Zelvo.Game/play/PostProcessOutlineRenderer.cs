using System.Numerics;
using Zelvo.Engine;

/// <summary>
/// Passes the outline settings and the camera's inverse projection to the outline material each frame;
/// the material is what the full-screen triangle of the effect draws with.
/// </summary>
public sealed class PostProcessOutlineRenderer : Component
{
    public readonly Material material = new(Shaders.OUTLINE) { Name = "PostProcessOutline" };
    private PostProcessOutline? settings;
    private Camera? camera;

    /// <summary>The full-screen triangle in clip space.</summary>
    public static readonly Vector3[] FullScreenTriangle = [new(-1, -1, 0), new(3, -1, 0), new(-1, 3, 0)];

    public override void Start()
    {
        settings = GetComponent<PostProcessOutline>();
        camera = GetComponent<Camera>();
    }

    public override void LateUpdate() => Apply();

    public void Apply()
    {
        if (settings == null || camera == null) return;
        material.SetFloat("_Scale", settings.scale);
        material.SetColor("_Color", settings.color);
        material.SetFloat("_DepthThreshold", settings.depthThreshold);
        material.SetFloat("_DepthNormalThreshold", settings.depthNormalThreshold);
        material.SetFloat("_DepthNormalThresholdScale", settings.depthNormalThresholdScale);
        material.SetFloat("_NormalThreshold", settings.normalThreshold);
        ClipToView = Matrix4x4.Invert(camera.ProjectionMatrix, out var inverse) ? inverse : Matrix4x4.Identity;
        material.SetTexture("_RenderTexture", ShaderGlobals.GetTexture("_RenderTexture"));
    }

    /// <summary>The inverse of the camera's projection as the device uses it ("_ClipToView").</summary>
    public Matrix4x4 ClipToView { get; private set; } = Matrix4x4.Identity;
}
