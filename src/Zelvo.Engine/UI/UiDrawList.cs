using System.Numerics;

namespace Zelvo.Engine;

/// <summary>Triangles in screen pixels (origin bottom-left, y up) of one texture under one clip box.</summary>
public sealed class UiDrawCommand(object? texture, Rect? clip, Graphic source)
{
    public object? Texture { get; private set; } = texture;
    public Rect? Clip { get; private set; } = clip;
    /// <summary>The graphic that started the command (later graphics of the same texture may join it).</summary>
    public Graphic Source { get; private set; } = source;

    internal void Reset(object? texture, Rect? clip, Graphic source)
    {
        Texture = texture;
        Clip = clip;
        Source = source;
        Triangles.Clear();
    }
    public List<UiVertex> Triangles { get; } = new();
}

/// <summary>
/// Everything the UI draws this frame, in order, backend-free: the Raylib pass paints it and
/// tests inspect it. Consecutive graphics with the same texture and clip share a command.
/// </summary>
public sealed class UiDrawList
{
    public List<UiDrawCommand> Commands { get; } = new();

    // Commands of earlier frames with their vertex storage, and the element walk's list, for Rebuild.
    private readonly List<UiDrawCommand> spare = new();
    private readonly List<UiElement> elements = new();

    /// <summary>Lays out and collects every live canvas.</summary>
    public static UiDrawList Build() => new UiDrawList().Rebuild();

    /// <summary>
    /// The same into this list, replacing what it held and reusing its storage, so a frame's UI
    /// costs no allocation once the screen has settled.
    /// </summary>
    public UiDrawList Rebuild()
    {
        UiTree.RefreshLayout();
        Clear();
        foreach (var e in UiTree.Collect(elements))
        {
            if (!e.Visible || e.Alpha <= 0) continue;
            Add(e.Graphic, e.Graphic.BuildMesh(), e.Alpha, e.Clip);
        }
        elements.Clear(); // holds no graphics past the frame
        return this;
    }

    public void Clear()
    {
        spare.AddRange(Commands);
        Commands.Clear();
    }

    public void Add(Graphic graphic, UiMesh mesh, float alpha, Rect? clip)
    {
        if (clip is { Width: <= 0 } or { Height: <= 0 }) return;
        var m = graphic.Node.LocalToWorldMatrix;
        if (clip is { } box && !Overlaps(mesh, m, box)) return; // wholly masked: nothing to draw
        foreach (var part in mesh.Parts)
        {
            if (part.Triangles.Count == 0) continue;
            var cmd = Commands.Count > 0 && ReferenceEquals(Commands[^1].Texture, part.Texture) && Commands[^1].Clip == clip
                ? Commands[^1]
                : AddCommand(part.Texture, clip, graphic);
            foreach (var v in part.Triangles)
            {
                var p = Vector3.Transform(new Vector3(v.Position, 0), m);
                var c = v.Color;
                cmd.Triangles.Add(new UiVertex(new Vector2(p.X, p.Y), v.Uv, c with { A = c.A * alpha }));
            }
        }
    }

    private static bool Overlaps(UiMesh mesh, Matrix4x4 m, Rect clip)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var part in mesh.Parts)
            foreach (var v in part.Triangles)
            {
                var p = Vector3.Transform(new Vector3(v.Position, 0), m);
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
        return max.X > clip.XMin && min.X < clip.XMax && max.Y > clip.YMin && min.Y < clip.YMax;
    }

    private UiDrawCommand AddCommand(object? texture, Rect? clip, Graphic source)
    {
        UiDrawCommand c;
        if (spare.Count > 0)
        {
            c = spare[^1];
            spare.RemoveAt(spare.Count - 1);
            c.Reset(texture, clip, source);
        }
        else c = new UiDrawCommand(texture, clip, source);
        Commands.Add(c);
        return c;
    }

    /// <summary>The commands whose triangles cover a screen point after clipping, bottom first.</summary>
    public IEnumerable<UiDrawCommand> CommandsAt(Vector2 screenPoint) =>
        Commands.Where(c => (c.Clip is not { } clip || clip.Contains(screenPoint)) && Covers(c.Triangles, screenPoint));

    private static bool Covers(List<UiVertex> tris, Vector2 p)
    {
        for (int i = 0; i + 2 < tris.Count; i += 3)
            if (InTriangle(p, tris[i].Position, tris[i + 1].Position, tris[i + 2].Position)) return true;
        return false;
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float Cross(Vector2 o, Vector2 u, Vector2 v) => (u.X - o.X) * (v.Y - o.Y) - (u.Y - o.Y) * (v.X - o.X);
        float d1 = Cross(p, a, b), d2 = Cross(p, b, c), d3 = Cross(p, c, a);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }
}
