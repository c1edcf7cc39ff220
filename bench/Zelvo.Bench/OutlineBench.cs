using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Zelvo.Engine;
using Zelvo.Engine.Raylib;

namespace Zelvo.Bench;

/// <summary>
/// `outline`: what the building screen's outline effect costs a frame by itself. A block of studded bricks merged
/// into one mesh (few triangles, so the frame is mostly filling pixels) fills about half of a canvas-sized
/// orthographic view, seen from above at an angle like the building screen; frames are timed with the game's
/// outline (normals from depth) on and off, taking turns in rounds so a busy machine slows both alike.
/// </summary>
internal static class OutlineBench
{
    private const int WARMUP = 10;
    private const int FRAMES = 240;
    private const int ROUNDS = 8;

    public static int Run(string[] args)
    {
        if (!RaylibHost.CanOpenWindow)
        {
            Console.Error.WriteLine("outline: needs a display (run under xvfb-run or Xvfb with DISPLAY set).");
            return 1;
        }
        using var host = new RaylibHost(RenderView.DEFAULT_WIDTH, RenderView.DEFAULT_HEIGHT, "Zelvo outline benchmark", resizable: false, openAudio: false);
        host.TargetFps = 0;
        host.SceneCaching = false; // every frame draws

        var block = BuildBlock();
        var camera = BuildCamera();
        camera.Node.AddComponent<PostProcessOutline>();
        var outline = camera.Node.AddComponent<PostProcessOutlineRenderer>();

        var modes = new (string Label, bool Outline)[] { ("outline", true), ("no outline", false) };
        var times = modes.Select(_ => new List<double>()).ToArray();
        var sw = new Stopwatch();
        for (int round = 0; round < ROUNDS; round++)
            for (int m = 0; m < modes.Length; m++)
            {
                outline.Enabled = modes[m].Outline;
                for (int i = 0; i < WARMUP; i++) host.Frame(1.0 / 60);
                for (int i = 0; i < FRAMES / ROUNDS; i++)
                {
                    sw.Restart();
                    host.Frame(1.0 / 60);
                    times[m].Add(sw.Elapsed.TotalMilliseconds);
                }
            }
        double on = PlayBench.Median(times[0]), off = PlayBench.Median(times[1]);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"outline: {block.Triangles.Length / 3} triangles, {RenderView.Width}x{RenderView.Height} canvas; frame median {on:0.00} ms with the outline, {off:0.00} ms without"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"RESULT outline_frame_ms={on:0.00} plain_frame_ms={off:0.00} outline_ms={on - off:0.00} outline_p99_ms={PlayBench.P99(times[0]):0.00}"));
        return 0;
    }

    /// <summary>A 12 × 12 × 4 block of 2 × 4 bricks, merged, white with a few colours for creases to show.</summary>
    private static Mesh BuildBlock()
    {
        var brick = MeshShapes.Brick(2, 4, 1f, 12, "brick 2x4");
        var parts = new List<(Mesh, Matrix4x4)>();
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 12; x++)
                for (int z = 0; z < 6; z++)
                    parts.Add((brick, Matrix4x4.CreateTranslation((x - 6) * 2f, y * 1.2f, (z - 3) * 4f + (y % 2) * 2f)));
        var merged = MeshShapes.Merge(parts, "block");
        var node = new SceneNode("Block");
        node.AddComponent<MeshFilter>().Mesh = merged;
        node.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shaders.STANDARD) { Color = Color.FromRgba32(245, 245, 245) };
        return merged;
    }

    private static Camera BuildCamera()
    {
        var node = new SceneNode("GameCamera") { LocalEulerAngles = new Vector3(30, 45, 0) };
        node.Position = new Vector3(0, 2, 0) - node.Forward * 60f;
        var camera = node.AddComponent<Camera>();
        camera.OrthographicSize = 24f;
        camera.NearClipPlane = 0.1f;
        camera.FarClipPlane = 1000f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.FromRgba32(214, 229, 245);
        return camera;
    }
}
