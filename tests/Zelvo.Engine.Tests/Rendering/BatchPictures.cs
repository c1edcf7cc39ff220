using System.Numerics;

namespace Zelvo.Engine.Tests.Rendering;

/// <summary>
/// What the merged-mesh picture tests share: a perspective view over black with one light, red and white matte
/// materials, a colour comparison and a way to have a batch merge everything again.
/// </summary>
internal static class BatchPictures
{
    /// <summary>A camera at <paramref name="from"/> looking at <paramref name="at"/> into <paramref name="target"/>, and the scene's light.</summary>
    public static Camera LitView(RenderTexture target, Vector3 from, Vector3 at)
    {
        var camNode = new SceneNode("cam") { Position = from };
        camNode.LookAt(at);
        var cam = camNode.AddComponent<Camera>();
        cam.Orthographic = false;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Black;
        cam.TargetTexture = target;
        new SceneNode("light") { Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.9f, 0) }.AddComponent<Light>();
        return cam;
    }

    public static (Material Red, Material White) Materials() =>
        (new Material(Shaders.STANDARD) { Color = Color.Red, Glossiness = 0 },
         new Material(Shaders.STANDARD) { Color = Color.White, Glossiness = 0 });

    public static bool Same(Color p, Color q) => MathF.Abs(p.R - q.R) + MathF.Abs(p.G - q.G) + MathF.Abs(p.B - q.B) <= 0.06f;

    /// <summary>How many pixels of two pictures of one size are not <see cref="Same"/>.</summary>
    public static int Differing(Texture2D a, Texture2D b)
    {
        int n = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
                if (!Same(a.GetPixel(x, y), b.GetPixel(x, y))) n++;
        return n;
    }

    /// <summary>Has <paramref name="batch"/> take every piece apart and merge it again, leaving out what no one sees or not.</summary>
    public static void Remerge(StaticBatch batch, bool leaveOutHidden)
    {
        batch.Enabled = false;
        batch.LeaveOutHidden = leaveOutHidden;
        batch.Enabled = true;
    }
}
