namespace Zelvo.Engine;

/// <summary>What the last frame cost the GPU side: draw calls and triangles over all cameras.</summary>
public static class RenderStats
{
    public static int DrawCalls { get; internal set; }
    public static long Triangles { get; internal set; }
    public static int CamerasRendered { get; internal set; }

    /// <summary>Distinct mesh + material pairs drawn, per camera, summed.</summary>
    public static int Batches { get; internal set; }

    internal static void Reset()
    {
        DrawCalls = 0;
        Triangles = 0;
        CamerasRendered = 0;
        Batches = 0;
    }
}
