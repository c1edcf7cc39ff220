using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Zelvo.Engine.Raylib;

/// <summary>
/// The desktop window: drives <see cref="GameLoop"/> once per frame, draws every camera by depth into the
/// 9:16 canvas (or its render texture), then the UI pass, then shows the canvas letterboxed in the window.
/// </summary>
public sealed class RaylibHost : IDisposable, IRenderBackend
{
    public const float CANVAS_ASPECT = 9f / 16f;

    private readonly SceneRenderer scene;
    private readonly PostProcessPass postProcess = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private RenderTexture2D canvas;
    private int canvasWidth;
    private int canvasHeight;
    private double lastFrame;
    private bool disposed;

    public RaylibHost(int width = RenderView.DEFAULT_WIDTH, int height = RenderView.DEFAULT_HEIGHT, string title = "Zelvo",
        bool resizable = true, bool openAudio = true)
    {
        if (Current is not null) throw new InvalidOperationException("One window at a time.");
        if (!CanOpenWindow) throw new InvalidOperationException("No display to open a window on (DISPLAY is not set).");
        RaylibLog.Quiet();
        if (resizable) Rl.SetConfigFlags(ConfigFlags.ResizableWindow);
        Rl.InitWindow(width, height, title);
        if (!Rl.IsWindowReady()) throw new InvalidOperationException("The window could not be opened.");
        Rl.SetWindowMinSize(180, 320);
        Rl.SetExitKey(KeyboardKey.Null); // Escape is the game's back key.
        scene = new SceneRenderer();
        Mesh.ReleaseHook = GpuMesh.Release;
        Texture.ReleaseHook = GpuTextures.Release;
        Current = this;
        Platform.ResetQuit();
        MediaBackends.Install(RaylibCodecs.Instance, openAudio ? RaylibAudio.Instance : SilentAudioOutput.Instance);
        if (openAudio) AudioDevice.Open();
        UpdateCanvas();
        AttachTo(GameLoop.Current);
        RaylibInputSource.InstallClipboard();
        RaylibUiPainter.Install();
    }

    private GameLoop? loop;

    /// <summary>
    /// The window renders, and takes input, for this loop from now on. <see cref="Frame"/> attaches to the loop current
    /// where it runs; a test that steps a fresh loop itself attaches it first.
    /// </summary>
    public void AttachTo(GameLoop next)
    {
        if (ReferenceEquals(loop, next)) return;
        if (loop != null) Detach(loop);
        loop = next;
        loop.Services.RenderBackend = this;
        loop.Render = RenderFrame;
        loop.Services.Input.Source = new RaylibInputSource();
    }

    private void Detach(GameLoop from)
    {
        if (ReferenceEquals(from.Services.RenderBackend, this)) from.Services.RenderBackend = new HeadlessRenderBackend();
        if (from.Render == RenderFrame) from.Render = null;
        if (from.Services.Input.Source is RaylibInputSource) from.Services.Input.Source = null;
    }

    public static RaylibHost? Current { get; private set; }

    /// <summary>False on Linux without an X or Wayland display.</summary>
    public static bool CanOpenWindow =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>False draws each renderer with its own draw call (benchmark comparison).</summary>
    public bool Instancing
    {
        get => scene.Instancing;
        set => scene.Instancing = value;
    }

    /// <summary>False runs outline-like effects over the whole picture, not only near what was drawn (comparison).</summary>
    public bool EffectsOnlyWhereDrawn
    {
        get => postProcess.OnlyWhereDrawn;
        set => postProcess.OnlyWhereDrawn = value;
    }

    /// <summary>Frames per second the loop waits for; 0 runs unthrottled.</summary>
    public int TargetFps
    {
        get => targetFps;
        set
        {
            targetFps = value;
            Rl.SetTargetFPS(value);
        }
    }

    private int targetFps;

    /// <summary>The window was closed, this host was asked to stop, or the game quit (<see cref="Platform.Quit"/>).</summary>
    public bool ShouldClose => Rl.WindowShouldClose() || quitRequested || Platform.QuitRequested;

    private bool quitRequested;
    private const int SWEEP_FRAMES = 300;
    private int framesSinceSweep;

    /// <summary>Ends <see cref="Run"/> after the current frame.</summary>
    public void RequestQuit() => quitRequested = true;

    public bool HasGpu => true;

    /// <summary>Meshes, textures and render targets this window holds on the GPU now (a leak shows as growth).</summary>
    public static int LiveGpuObjects => GpuMesh.LiveCount + GpuTextures.LiveCount;

    /// <summary>The same by kind, for a report.</summary>
    public static string LiveGpuObjectsByKind =>
        GpuMesh.LiveCount + " meshes, " + (GpuTextures.LiveCount - GpuTextures.LiveTargets) + " textures, " + GpuTextures.LiveTargets + " render targets";

    /// <summary>Runs frames until the window closes, a quit is requested or <paramref name="until"/> says so.</summary>
    public void Run(Func<bool>? until = null)
    {
        while (!ShouldClose && !(until?.Invoke() ?? false)) Frame();
    }

    /// <summary>False draws every frame of a throttled loop too (benchmark comparison).</summary>
    public bool IdlePacing { get; set; } = true;

    /// <summary>Which frames a throttled loop draws (see <see cref="FramePacer"/>); an unthrottled loop draws them all.</summary>
    public FramePacer Pacer { get; } = new();

    /// <summary>True when the last frame was drawn and shown; false when the pacer let it pass undrawn.</summary>
    public bool LastFrameDrawn { get; private set; }

    private bool drawnThisFrame;
    private bool hidden;

    /// <summary>One frame: game step (which renders through the hook), then the canvas to the window.</summary>
    public void Frame(double? deltaSeconds = null)
    {
        double now = clock.Elapsed.TotalSeconds;
        double dt = deltaSeconds ?? Math.Clamp(now - lastFrame, 0.0, 0.1);
        lastFrame = now;
        UpdateCanvas();
        hidden = Rl.IsWindowHidden() || Rl.IsWindowMinimized();
        drawnThisFrame = false;
        long t0 = Stopwatch.GetTimestamp();
        AttachTo(GameLoop.Current);
        loop!.Frame(dt);
        // Now and then, the GPU copies of textures collected without a release.
        if (++framesSinceSweep >= SWEEP_FRAMES)
        {
            framesSinceSweep = 0;
            GpuTextures.SweepCollected();
        }
        long t1 = Stopwatch.GetTimestamp();
        LastFrameDrawn = drawnThisFrame;
        if (drawnThisFrame) Present();
        else WaitUndrawn(t0);
        LastPhases = LastPhases with
        {
            LoopMs = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds,
            PresentMs = Stopwatch.GetElapsedTime(t1).TotalMilliseconds,
        };
    }

    /// <summary>An undrawn frame still takes events from the window and keeps the loop's rate (slower when hidden).</summary>
    private void WaitUndrawn(long frameStart)
    {
        Rl.PollInputEvents();
        if (!hidden && targetFps <= 0) return; // an unthrottled loop goes straight on
        double interval = hidden ? 0.1 : 1.0 / targetFps;
        double left = interval - Stopwatch.GetElapsedTime(frameStart).TotalSeconds;
        if (left > 0) Rl.WaitTime(left);
    }

    /// <summary>Every camera by depth into its target, then the UI pass into the canvas, unless the pacer skips the frame.</summary>
    public void RenderFrame()
    {
        if (targetFps > 0 && IdlePacing)
        {
            bool active = Input.HadActivity || loop!.Tweens.AnyTransitionPlaying(FramePacer.TransitionSeconds);
            if (!Pacer.ShouldDraw(clock.Elapsed.TotalSeconds, active, hidden, 1.0 / targetFps)) return;
        }
        DrawFrame();
    }

    /// <summary>
    /// Draws the frame unless the canvas already shows exactly it (same scene and UI fingerprints as the last drawn
    /// frame): then nothing is drawn or presented, but at least once a second the window is refreshed anyway.
    /// </summary>
    private void DrawFrame()
    {
        long t0 = Stopwatch.GetTimestamp();
        RenderStats.Reset();
        scene.CollectScene();
        var cameras = CamerasByDepth();
        ulong signature = 0, uiSignature = 0;
        if (SceneCaching)
        {
            signature = scene.Signature(cameras, canvasWidth, canvasHeight);
            uiSignature = RaylibUiPainter.Prepare();
            double now = clock.Elapsed.TotalSeconds;
            if (canvasShowsFrame && signature == shownScene && uiSignature == shownUi && now - lastShown < 1.0) return;
            lastShown = now;
        }
        drawnThisFrame = true;
        if (SceneCaching && sceneCache.CanReuse(signature, canvasWidth, canvasHeight))
        {
            sceneCache.CopyInto(canvas);
        }
        else
        {
            CountTargets(cameras);
            foreach (var cam in cameras)
            {
                if (!cam.IsActiveAndEnabled || KeepsItsPicture(cam)) continue;
                RenderOne(cam);
                if (cam.TargetTexture is { } drawnInto) redrawnTargets.Add(drawnInto);
            }
            if (SceneCaching) sceneCache.AfterDraw(signature, canvas, canvasWidth, canvasHeight);
        }
        (canvasShowsFrame, shownScene, shownUi) = (SceneCaching, signature, uiSignature);
        long t1 = Stopwatch.GetTimestamp();
        if (SceneCaching) uiCache.Draw(canvas, canvasWidth, canvasHeight, uiSignature, UiShowsRedrawnTarget(), UiRenderHook.Invoke);
        else
        {
            Rl.BeginTextureMode(canvas);
            UiRenderHook.Invoke();
            Rl.EndTextureMode();
        }
        redrawnTargets.Clear();
        LastPhases = LastPhases with
        {
            CamerasMs = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds,
            UiMs = Stopwatch.GetElapsedTime(t1).TotalMilliseconds,
        };
    }

    /// <summary>Where the last frame's time went (CPU side; the GPU's share shows in the present).</summary>
    public FramePhases LastPhases { get; private set; }

    private readonly List<Camera> camerasByDepth = new();

    /// <summary>A snapshot of the cameras, stable-sorted by depth (equal depths keep their order), without allocating.</summary>
    private List<Camera> CamerasByDepth()
    {
        camerasByDepth.Clear();
        var all = Camera.AllCameras;
        for (int k = 0; k < all.Count; k++)
        {
            var cam = all[k];
            int i = camerasByDepth.Count;
            while (i > 0 && camerasByDepth[i - 1].Depth > cam.Depth) i--;
            camerasByDepth.Insert(i, cam);
        }
        return camerasByDepth;
    }

    /// <summary>
    /// True lets a frame that would draw exactly the last frame's 3D picture copy it instead (see
    /// <see cref="SceneLayerCache"/>); benchmarks of the renderer itself turn it off.
    /// </summary>
    public bool SceneCaching { get; set; } = true;

    /// <summary>Frames whose 3D picture was copied from the last one instead of drawn.</summary>
    public long ScenePicturesReused => sceneCache.Reused;

    private readonly SceneLayerCache sceneCache = new();
    private readonly UiLayerCache uiCache = new();
    // Cameras that draw into a texture of their own keep its picture while their own fingerprint holds.
    private Dictionary<Camera, ulong> targetSignatures = new();
    private Dictionary<Camera, ulong> spareSignatures = new();
    private readonly Dictionary<RenderTexture, int> camerasPerTarget = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<RenderTexture> redrawnTargets = new(ReferenceEqualityComparer.Instance);

    /// <summary>Frames whose UI was laid from its kept picture instead of painted.</summary>
    public long UiPicturesReused => uiCache.Reused;

    /// <summary>Camera pictures in their own textures that were kept instead of drawn again.</summary>
    public long TargetPicturesKept { get; private set; }

    private void CountTargets(List<Camera> cameras)
    {
        camerasPerTarget.Clear();
        (targetSignatures, spareSignatures) = (spareSignatures, targetSignatures);
        targetSignatures.Clear();
        foreach (var cam in cameras)
            if (cam.IsActiveAndEnabled && cam.TargetTexture is { } rt)
                camerasPerTarget[rt] = camerasPerTarget.GetValueOrDefault(rt) + 1;
    }

    /// <summary>
    /// True for a camera alone on its own texture whose fingerprint is the one it drew last frame: the texture still
    /// holds that picture. (Cameras sharing a texture, or drawing into the canvas, always draw: they stack.)
    /// </summary>
    private bool KeepsItsPicture(Camera cam)
    {
        if (!SceneCaching || cam.TargetTexture is not { IsReleased: false } rt || camerasPerTarget.GetValueOrDefault(rt) != 1) return false;
        ulong sig = scene.Signature(cam, canvasWidth, canvasHeight);
        targetSignatures[cam] = sig;
        if (spareSignatures.TryGetValue(cam, out var last) && last == sig)
        {
            TargetPicturesKept++;
            return true;
        }
        return false;
    }

    private bool UiShowsRedrawnTarget()
    {
        if (redrawnTargets.Count == 0) return false;
        foreach (var cmd in RaylibUiPainter.PreparedCommands)
            if (cmd.Texture is RenderTexture rt && redrawnTargets.Contains(rt)) return true;
        return false;
    }
    private bool canvasShowsFrame;
    private ulong shownScene;
    private ulong shownUi;
    private double lastShown;

    public void RenderCamera(Camera camera)
    {
        // Drawn on demand, outside the frame: a texture the canvas shows may have changed.
        sceneCache.Invalidate();
        uiCache.Invalidate();
        targetSignatures.Clear();
        spareSignatures.Clear();
        canvasShowsFrame = false;
        scene.CollectScene();
        RenderOne(camera);
    }

    private void RenderOne(Camera cam)
    {
        uint fbo, color;
        int w, h;
        if (cam.TargetTexture is { IsReleased: false } rt)
        {
            var target = GpuTextures.Target(rt);
            (fbo, color, w, h) = (target.Id, target.Texture.Id, rt.Width, rt.Height);
        }
        else
        {
            (fbo, color, w, h) = (canvas.Id, canvas.Texture.Id, canvasWidth, canvasHeight);
        }
        if (cam.PostProcess.Count > 0 && postProcess.Render(cam, scene, fbo, color, w, h)) return;
        scene.Render(cam, fbo, w, h);
    }

    public Texture2D ReadPixels(RenderTexture target)
    {
        var gpu = GpuTextures.Target(target);
        return Texture2D.FromPixels(target.Width, target.Height, GpuTextures.ReadBottomUp(gpu.Texture.Id, target.Width, target.Height));
    }

    public Texture2D? CaptureScreen()
    {
        if (!drawnThisFrame) DrawFrame(); // a frame the pacer skipped: the picture must show the current state
        return Texture2D.FromPixels(canvasWidth, canvasHeight, GpuTextures.ReadBottomUp(canvas.Texture.Id, canvasWidth, canvasHeight));
    }

    private void Present()
    {
        var r = RenderView.WindowRect;
        // Pixel for pixel every window pixel falls on a texel's centre, where nearest and bilinear sampling give the
        // same colour and nearest costs a software renderer less. The clear stays even then: without it llvmpipe
        // reads the old frame back in before drawing over it, which cost more than the clear (measured).
        bool oneToOne = FillsWindowOneToOne(r);
        SetCanvasFilter(oneToOne ? TextureFilter.Point : TextureFilter.Bilinear);
        Rl.BeginDrawing();
        Rl.ClearBackground(Raylib_cs.Color.Black);
        Rl.DrawTexturePro(canvas.Texture, new Rectangle(0, 0, canvasWidth, -canvasHeight),
            new Rectangle(r.X, r.Y, r.Width, r.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rl.EndDrawing();
    }

    private TextureFilter canvasFilter;

    private void SetCanvasFilter(TextureFilter filter)
    {
        if (filter == canvasFilter) return;
        Rl.SetTextureFilter(canvas.Texture, filter);
        canvasFilter = filter;
    }

    /// <summary>The canvas covers the whole window at its own size (no letterbox bars, no scaling).</summary>
    private bool FillsWindowOneToOne(Rect r) =>
        r.X == 0 && r.Y == 0 && r.Width == canvasWidth && r.Height == canvasHeight
        && Rl.GetRenderWidth() == canvasWidth && Rl.GetRenderHeight() == canvasHeight;

    private void UpdateCanvas()
    {
        int ww = Math.Max(1, Rl.GetScreenWidth()), wh = Math.Max(1, Rl.GetScreenHeight());
        var box = RenderView.Letterbox(ww, wh, CANVAS_ASPECT);
        int w = (int)box.Width, h = (int)box.Height;
        if (w != canvasWidth || h != canvasHeight)
        {
            if (canvasWidth > 0) Rl.UnloadRenderTexture(canvas);
            canvas = Rl.LoadRenderTexture(w, h);
            Rl.SetTextureFilter(canvas.Texture, TextureFilter.Bilinear);
            canvasFilter = TextureFilter.Bilinear;
            canvasWidth = w;
            canvasHeight = h;
        }
        RenderView.SetLayout(w, h, box);
        // The game's screen is the letterboxed canvas the window shows.
        Platform.ScreenSize = new Vector2(w, h);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (loop != null) Detach(loop);
        RaylibInputSource.UninstallClipboard();
        RaylibUiPainter.Uninstall();
        GpuMesh.ReleaseAll();
        GpuTextures.ReleaseAll();
        scene.Dispose();
        postProcess.Dispose();
        sceneCache.Dispose();
        uiCache.Dispose();
        if (canvasWidth > 0) Rl.UnloadRenderTexture(canvas);
        Mesh.ReleaseHook = null;
        Texture.ReleaseHook = null;
        AudioDevice.Close();
        MediaBackends.Install(RaylibCodecs.Instance, SilentAudioOutput.Instance);
        Rl.CloseWindow();
        Current = null;
    }
}

/// <summary>
/// One frame's wall time in milliseconds: the whole game step (which includes the cameras and the
/// UI pass when they render through it), the 3D cameras, the UI pass, and the present to the window.
/// </summary>
public readonly record struct FramePhases(double LoopMs, double CamerasMs, double UiMs, double PresentMs);
