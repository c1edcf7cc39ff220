using Zelvo.Engine;

/// <summary>Settings of the outline effect drawn where depth or surface normals change sharply.</summary>
public sealed class PostProcessOutline : Component
{
    public int scale = 1;
    public Color color = Color.White;
    public float depthThreshold = 1.5f;
    public float depthNormalThreshold = 0.5f;
    public float depthNormalThresholdScale = 7f;
    public float normalThreshold = 0.4f;
}
