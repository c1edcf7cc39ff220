using System.Diagnostics;
using Zelvo.Content.Pack;
using Zelvo.Engine;
using Zelvo.Engine.Raylib;

namespace Zelvo.Bench;

/// <summary>
/// `big`: models of about 1000, 2000 and 5000 pieces, authored now and written over the first island's
/// first stages in this run's own pack, each opened in the stage building screen and built up to its last
/// few pieces by the screen's own snap routine (dragging thousands through the tray would take hours). Per size: idle frames,
/// then frames of pointer drags through the tray (the shared drag script), then the same drags with the
/// model merged per material, without studs and without the outline pass: the lower bound of drawing it.
/// Frame times are wall clock of whole frames (game step, cameras, UI, present).
/// </summary>
public static class BigBench
{
    static int[] Sizes = [1000, 2000, 5000];
    const int Drags = 6;
    const int IdleFrames = 60;
    /// <summary>Pieces left in the tray for the timed drags (three rounds of drags and a few over).</summary>
    const int Unplaced = 3 * Drags + 3;

    /// <summary>
    /// A size's frame times. <paramref name="Bound"/>: the lower bound of the bodies the game draws (what its
    /// merged meshes leave out, left out here too); <paramref name="BoundAll"/>: of every body, nothing left out.
    /// </summary>
    sealed record Figures(int Pieces, List<double> Idle, List<double> Drag, List<double> Landing, List<double> Bound, MergedLowerBound Merge,
        List<double> BoundAll, MergedLowerBound MergeAll);

    /// <summary>With `--shots DIR`, a picture of each model before the drags and in its lower-bound form.</summary>
    static string? shots;
    /// <summary>With `--draw-hidden`, the merged meshes keep what no one can see (for comparing pictures and times).</summary>
    static bool drawHidden;

    public static int Run(string[] args)
    {
        int shotsArg = Array.IndexOf(args, "--shots");
        if (shotsArg >= 0 && shotsArg + 1 < args.Length) shots = Directory.CreateDirectory(args[shotsArg + 1]).FullName;
        // `--sizes 5000` (or `1000,5000`) measures only those sizes, for a short run while trying something.
        frameLog = args.Contains("--frames");
        drawHidden = args.Contains("--draw-hidden");
        int sizesArg = Array.IndexOf(args, "--sizes");
        if (sizesArg >= 0 && sizesArg + 1 < args.Length) Sizes = args[sizesArg + 1].Split(',').Select(int.Parse).ToArray();
        using var bench = BenchGame.Prepare("big");
        if (bench == null) return 1;
        try
        {
            string pack = bench.PackFolder;
            ContentPack.EnsureBuilt(pack);
            var authoring = Stopwatch.StartNew();
            for (int i = 0; i < Sizes.Length; i++)
            {
                var model = BigModels.Author(Sizes[i]);
                BigModels.Install(pack, i + 1, model);
                Console.WriteLine($"authored {model.Name}: {model.Pieces.Count} pieces, {model.AllBricks.Count()} bricks");
            }
            Console.WriteLine($"authoring {authoring.Elapsed.TotalSeconds:F1} s");
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("big: the pack could not be made: " + e.Message);
            return 1;
        }
        if (!bench.StartServer()) return 1;
        var host = bench.OpenStageChooser();
        if (host == null) return 1;
        var all = new List<Figures>();
        for (int i = 0; i < Sizes.Length; i++)
        {
            if (!BenchGame.Pump(host, () => StageChooser.instance is { Ready: true }, 60)) return Fail("the stage chooser did not get ready");
            var figures = Measure(host, i + 1);
            if (figures == null) return 1;
            all.Add(figures);
            var (m, ma) = (figures.Merge, figures.MergeAll);
            Console.WriteLine($"{figures.Pieces} pieces: idle median {PlayBench.Median(figures.Idle):F2} ms p99 {PlayBench.P99(figures.Idle):F2} ms; " +
                $"drag {figures.Drag.Count} frames median {PlayBench.Median(figures.Drag):F2} ms p99 {PlayBench.P99(figures.Drag):F2} ms; " +
                $"lower bound median {PlayBench.Median(figures.Bound):F2} ms p99 {PlayBench.P99(figures.Bound):F2} ms " +
                $"({m.Pieces} renderers into {m.Meshes} meshes, {m.TrianglesBefore} triangles, {m.TrianglesAfter} without studs and what the game leaves out); " +
                $"lower bound of every body median {PlayBench.Median(figures.BoundAll):F2} ms p99 {PlayBench.P99(figures.BoundAll):F2} ms ({ma.TrianglesAfter} triangles)");
        }
        return Report(all);
    }

    static Figures? Measure(RaylibHost host, int stage)
    {
        var before = GameController.instance;
        StageChooser.instance!.StartStage(1, stage, false);
        if (!BenchGame.Pump(host, () => GameController.instance is { } g && g != before && (g.group.ChildCount > 0 || g.LoadFailure != null), 300)) { Fail("no tray"); return null; }
        var game = GameController.instance!;
        if (game.LoadFailure != null) { Fail(game.LoadFailure); return null; }
        int pieces = game.items.ChildCount + game.group.ChildCount;
        if (drawHidden && game.level!.GetComponent<StaticBatch>() is { } keepAll) keepAll.LeaveOutHidden = false;
        PlaceAllBut(host, game, Unplaced);
        // The loading overlay fades out and the tray settles; then frames in which nothing moves.
        BenchGame.Pump(host, () => false, 1.5);
        Console.WriteLine($"{pieces} pieces: {pieces - game.items.ChildCount - game.group.ChildCount} placed before timing, {game.group.ChildCount} in the tray");
        Shot(host, pieces, "model");
        StudShots(host, game, pieces);
        var idle = TimeFrames(host, IdleFrames);
        var drag = new List<double>();
        var landing = new List<double>();
        frameNotes.Clear();
        reusedFrames = 0;
        int[] collections = [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];
        for (int i = 0; i < Drags && game.group.ChildCount > 0; i++) Drag(host, game, drag, landing);
        Console.WriteLine($"{pieces} pieces: {lastTriangles} triangles in a drag frame ({reusedFrames} frames showed the last picture again); collections while dragging (gen 0/1/2): " +
            $"{GC.CollectionCount(0) - collections[0]}/{GC.CollectionCount(1) - collections[1]}/{GC.CollectionCount(2) - collections[2]}");
        // Where the slow frames fall among the drags (frame number: ms), for telling a steady cost from spikes.
        Console.WriteLine($"{pieces} pieces: slowest drag frames " + string.Join(" ", drag.Select((ms, k) => (ms, k)).OrderByDescending(f => f.ms).Take(6).Select(f => $"{f.k}:{f.ms:F0}")));
        if (frameLog) for (int k = 0; k < drag.Count; k++) Console.WriteLine($"{pieces} pieces: drag frame {k} {drag[k]:F1} ms {frameNotes[k]}");
        if (game.level!.GetComponent<StaticBatch>() is { } batch) Console.WriteLine($"{pieces} pieces: {batch.MergedCount} renderers drawn merged in {batch.MeshCount} meshes, {batch.HiddenStuds} studs hidden under other pieces and {batch.EnclosedStuds} shut in, {batch.UnseenPieces} pieces left out whole");

        // The lower bound of the bodies the game draws, then of every body; the outline stays off for both.
        var renderers = MergedLowerBound.Drawn(game.level!);
        var batchNow = game.level!.GetComponent<StaticBatch>();
        var merge = MergedLowerBound.Apply(renderers, batchNow);
        var outline = SceneNode.FindNode("GameCamera")!.GetComponent<PostProcessOutlineRenderer>();
        if (outline != null) outline.Enabled = false;
        var bound = TimeBound(host, game, pieces, "lower_bound");
        merge.Remove();
        var mergeAll = MergedLowerBound.Apply(renderers);
        var boundAll = TimeBound(host, game, pieces, "lower_bound_all");
        mergeAll.Remove();
        if (outline != null) outline.Enabled = true;

        game.Back();
        return new Figures(pieces, idle, drag, landing, bound, merge, boundAll, mergeAll);
    }

    /// <summary>A picture, then drags timed over the lower-bound form put in place.</summary>
    static List<double> TimeBound(RaylibHost host, GameController game, int pieces, string what)
    {
        host.Frame();
        Shot(host, pieces, what);
        var times = new List<double>();
        reusedFrames = 0;
        for (int i = 0; i < Drags && game.group.ChildCount > 0; i++) Drag(host, game, times);
        Console.WriteLine($"{pieces} pieces: {lastTriangles} triangles in a {what.Replace('_', '-')} drag frame ({reusedFrames} frames showed the last picture again)");
        return times;
    }

    /// <summary>
    /// The model built up to its last <paramref name="keep"/> pieces, as the building screen does it when a
    /// piece snaps (the placed look, the saved progress, the tray's removal and refill), without the drags:
    /// the frames are then timed over a model that is almost whole.
    /// </summary>
    static void PlaceAllBut(RaylibHost host, GameController game, int keep)
    {
        var screen = (IPlacementScreen)game;
        int placed = 0;
        while (game.items.ChildCount + game.group.ChildCount > keep && game.group.ChildCount > 0)
        {
            int entry = game.group.ChildCount - 1;
            var copy = game.group.GetChild(entry).GetComponent<Dovrin>()!;
            copy.PlaceAtTarget();
            screen.OnPlaced(entry, copy);
            if (++placed % 100 == 0) host.Frame();
        }
    }

    static void Shot(RaylibHost host, int pieces, string what)
    {
        if (shots != null && host.CaptureScreen() is { } picture) File.WriteAllBytes(Path.Combine(shots, $"big_{pieces}_{what}.png"), picture.EncodeToPng());
    }

    /// <summary>Triangles drawn in the last timed drag frame that drew the scene (every camera and pass).</summary>
    static long lastTriangles;
    /// <summary>Timed drag frames that copied the last frame's 3D picture instead of drawing it.</summary>
    static int reusedFrames;
    /// <summary>With `--frames`, every drag frame's time, cameras and triangles (for finding what makes slow frames).</summary>
    static bool frameLog;
    static readonly List<string> frameNotes = new();

    /// <summary>
    /// Pictures at the closest zoom a player can reach, and pairs just either side of each size at which the
    /// studs change form (the view's size set directly for these, beyond the zoom limits); the zoom is put back.
    /// </summary>
    static void StudShots(RaylibHost host, GameController game, int pieces)
    {
        if (shots == null || RotateAndZoom.instance is not { } zoom || zoom.cameras.Count == 0) return;
        var renderer = game.level!.GetComponentsInChildren<MeshRenderer>(false).FirstOrDefault(r => r.Node.GetComponent<MeshFilter>()?.Mesh?.StudLevels != null);
        if (renderer == null) return;
        var w = renderer.Node.LocalToWorldMatrix;
        float scale = new System.Numerics.Vector3(w.M11, w.M12, w.M13).Length();
        float studWorld = renderer.Node.GetComponent<MeshFilter>()!.Mesh!.StudLevels!.StudDiameter * scale;
        float start = zoom.zoomSize;
        int height = host.CaptureScreen()?.Height ?? 960;
        void At(float size, string what)
        {
            foreach (var camera in zoom.cameras) camera.OrthographicSize = size;
            host.Frame();
            Shot(host, pieces, what);
            Console.WriteLine($"{pieces} pieces: picture {what} at view size {size:F3}, studs {studWorld * height / (2 * size):F2} px");
        }
        Console.WriteLine($"{pieces} pieces: studs {studWorld * height / (2 * start):F2} px at the start zoom");
        At(zoom.minZoomSize, "zoomed_in");
        // Each form serves up to where its outline strays half a pixel from a circle; caps alone serve below
        // 4 px at most, no studs below 1.5 px.
        static float RoundUpTo(int segments) => 2 * StudLevels.MaxOutlineErrorPixels / (1 - MathF.Cos(MathF.PI / segments));
        var forms = renderer.Node.GetComponent<MeshFilter>()!.Mesh!.StudLevels!.Forms;
        var switches = new List<(float, string)>();
        foreach (var form in forms)
        {
            if (form.Segments == 0) switches.Add((StudLevels.StudlessBelowPixels, "switch_studless"));
            else if (form.Sides) switches.Add((RoundUpTo(form.Segments), $"switch_round_{form.Segments}"));
            else switches.Add((MathF.Min(StudLevels.CapsBelowPixels, RoundUpTo(form.Segments)), $"switch_caps_{form.Segments}"));
        }
        foreach (var (px, name) in switches)
        {
            float size = studWorld * height / (2 * px);
            At(size * 0.985f, name + "_closer");
            At(size * 1.015f, name + "_further");
        }
        foreach (var camera in zoom.cameras) camera.OrthographicSize = start;
        host.Frame();
    }

    static List<double> TimeFrames(RaylibHost host, int frames)
    {
        var times = new List<double>(frames);
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Frame();
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        return times;
    }

    /// <summary>Frames after a drop in which the landed piece settles and joins the merged model.</summary>
    const int LandingFrames = 16;

    /// <summary>
    /// One drag of the first tray piece to its slot by injected pointer events; the move frames are timed, and
    /// with <paramref name="landings"/> the slowest of the frames after the drop (the landing, the tray's refill
    /// and the piece joining the merged model).
    /// </summary>
    static void Drag(RaylibHost host, GameController game, List<double> times, List<double>? landings = null)
    {
        var plan = TrayDrag.Plan(game, 0);
        for (int i = 0; i < plan.Count; i++)
        {
            TrayDrag.Inject(plan[i]);
            long t0 = Stopwatch.GetTimestamp();
            host.Frame();
            // The press and the lift make the drag; the frames after them until the release are the dragging frames.
            if (i >= 2 && plan[i].Phase == DragPhase.Move)
            {
                times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                // A frame that shows exactly the last frame's 3D picture copies it and draws nothing (the scene
                // cache); the triangle count is that of the last frame that drew the scene.
                if (RenderStats.CamerasRendered > 0) lastTriangles = RenderStats.Triangles;
                else reusedFrames++;
                if (frameLog) frameNotes.Add($"cameras {RenderStats.CamerasRendered} triangles {RenderStats.Triangles} draws {RenderStats.DrawCalls} cameras_ms {host.LastPhases.CamerasMs:F1} ui_ms {host.LastPhases.UiMs:F1}");
            }
        }
        if (landings == null)
        {
            host.Frame();
            return;
        }
        landings.Add(TimeFrames(host, LandingFrames).Max());
    }

    static int Report(List<Figures> all)
    {
        var parts = new List<string>();
        foreach (var f in all)
        {
            int n = Sizes[all.IndexOf(f)];
            double drag = PlayBench.Median(f.Drag), bound = PlayBench.Median(f.Bound), boundAll = PlayBench.Median(f.BoundAll);
            parts.Add($"pieces_{n}={f.Pieces} idle_median_ms_{n}={PlayBench.Median(f.Idle):F2} idle_p99_ms_{n}={PlayBench.P99(f.Idle):F2} " +
                $"drag_median_ms_{n}={drag:F2} drag_p99_ms_{n}={PlayBench.P99(f.Drag):F2} lower_bound_ms_{n}={bound:F2} " +
                $"lower_bound_p99_ms_{n}={PlayBench.P99(f.Bound):F2} ratio_{n}={(bound > 0 ? drag / bound : 0):F2} " +
                $"lower_bound_all_ms_{n}={boundAll:F2} ratio_all_{n}={(boundAll > 0 ? drag / boundAll : 0):F2} " +
                $"landing_ms_{n}={PlayBench.Median(f.Landing):F2} landing_ratio_{n}={(drag > 0 ? PlayBench.Median(f.Landing) / drag : 0):F2}");
        }
        // Least-squares slope of the drag median over the piece count.
        double mx = all.Average(f => f.Pieces), my = all.Average(f => PlayBench.Median(f.Drag));
        double sxy = all.Sum(f => (f.Pieces - mx) * (PlayBench.Median(f.Drag) - my)), sxx = all.Sum(f => (f.Pieces - mx) * (f.Pieces - mx));
        double slope = sxx > 0 ? sxy / sxx * 1000 : 0;
        Console.WriteLine($"RESULT {string.Join(" ", parts)} slope_ms_per_1000={slope:F2}");
        return 0;
    }

    static int Fail(string why)
    {
        Console.Error.WriteLine("big: " + why);
        return 1;
    }
}
