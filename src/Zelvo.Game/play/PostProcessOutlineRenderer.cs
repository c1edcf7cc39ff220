using System.Numerics;
using Zelvo.Engine;

/// <summary>
/// The outline effect of its node's camera: while enabled it sits in the camera's post-process list, and right
/// before the effect draws it passes the <see cref="PostProcessOutline"/> settings, the camera's inverse
/// projection and, when a replacement camera publishes one, its normals texture to the outline material, which
/// the full-screen triangle of the effect draws with; without one the normals are rebuilt from depth.
/// </summary>
public sealed class PostProcessOutlineRenderer : Component, IPostProcessEffect
{
    public const string NORMALS_TEXTURE = "_RenderTexture";

    public readonly Material material = new(PostProcessShaders.OUTLINE) { Name = "PostProcessOutline" };
    private PostProcessOutline? settings;
    private Camera? camera;

    /// <summary>The full-screen triangle in clip space.</summary>
    public static readonly Vector3[] FullScreenTriangle = [new(-1, -1, 0), new(3, -1, 0), new(-1, 3, 0)];

    public Material Material => material;

    /// <summary>Drawn while this component and its settings are enabled on an active node.</summary>
    public bool IsActive => IsActiveAndEnabled && Settings is { IsActiveAndEnabled: true };

    private PostProcessOutline? Settings => settings != null && !settings.IsDestroyed ? settings : settings = GetComponent<PostProcessOutline>();

    public override void OnEnable()
    {
        camera = GetComponent<Camera>();
        if (camera != null && !camera.PostProcess.Contains(this)) camera.PostProcess.Add(this);
    }

    public override void OnDisable() => camera?.PostProcess.Remove(this);

    public override void OnDestroy() => camera?.PostProcess.Remove(this);

    public void Prepare(Camera drawing) => Apply(drawing);

    /// <summary>
    /// Its taps reach half the scale each way and the normals rebuilt from depth one pixel further; where all of
    /// them are background nothing has an edge and the picture stays (one pixel more for rounding).
    /// </summary>
    public int ReachPixels => (int)MathF.Ceiling(Math.Max(0, Settings?.scale ?? 1) * 0.5f) + 2;

    /// <summary>Passes the settings and the camera's inverse projection to the material.</summary>
    public void Apply(Camera? drawing = null)
    {
        var s = Settings;
        var cam = drawing ?? camera ?? GetComponent<Camera>();
        if (s == null || cam == null) return;
        material.SetFloat("_Scale", s.scale);
        material.SetColor("_Color", s.color);
        material.SetFloat("_DepthThreshold", s.depthThreshold);
        material.SetFloat("_DepthNormalThreshold", s.depthNormalThreshold);
        material.SetFloat("_DepthNormalThresholdScale", s.depthNormalThresholdScale);
        material.SetFloat("_NormalThreshold", s.normalThreshold);
        ClipToView = Matrix4x4.Invert(cam.ProjectionMatrix, out var inverse) ? inverse : Matrix4x4.Identity;
        material.SetMatrix("_ClipToView", ClipToView);
        var normals = ShaderGlobals.GetTexture(NORMALS_TEXTURE);
        material.SetTexture(NORMALS_TEXTURE, normals);
        // Without a normals camera the pass rebuilds the normals from its own depth picture (2): the creases
        // between faces are found without drawing the model a second time.
        material.SetFloat("_UseNormals", normals is { IsReleased: false } ? 1f : 2f);
    }

    /// <summary>The inverse of the camera's projection as the device uses it ("_ClipToView").</summary>
    public Matrix4x4 ClipToView { get; private set; } = Matrix4x4.Identity;
}
