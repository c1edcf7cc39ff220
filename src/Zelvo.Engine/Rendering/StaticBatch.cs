using System.Numerics;

namespace Zelvo.Engine;

/// <summary>
/// Merges the tracked mesh renderers that have stopped changing into a few large meshes per material, so a
/// model of thousands of resting pieces costs a handful of draws of ready-made geometry. A tracked renderer
/// joins once it has kept its place (relative to this node), mesh, material, layer and visibility for
/// <see cref="SettleFrames"/> drawn frames; the first change takes it out again, in the same frame, and it is
/// drawn on its own until it settles anew (a piece that is dragged, hidden, replayed or shown in another look).
/// Merged meshes are bounded in size, so a piece that joins or leaves rebuilds one of them, never the model,
/// and leave out the studs another merged piece's body holds (<see cref="StudCover"/>).
/// They keep the lighter stud forms of their pieces' meshes, chosen like any mesh's.
/// </summary>
public sealed class StaticBatch : Component
{

    private readonly Dictionary<MeshRenderer, StaticBatchEntry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<StaticBatchEntry> order = new();
    private readonly List<StaticBatchChunk> chunks = new();
    private readonly StudCover cover = new();
    private readonly EnclosedSpace enclosure = new();
    private readonly List<StaticBatchEntry> merged = new();
    private bool membersChanged;
    private SceneNode? holder;

    /// <summary>Drawn frames a renderer must stay unchanged before it joins.</summary>
    public int SettleFrames { get; set; } = 8;

    /// <summary>Vertices of one merged mesh at most: what one join or leave rebuilds and uploads again.</summary>
    public int MaxChunkVertices { get; set; } = 24000;

    /// <summary>
    /// Merged meshes built again in one frame only to leave out what has just gone out of sight (the pieces a
    /// landing covers, a room it closes): they wait for frames in which no piece joins or leaves, so one
    /// landing rebuilds little more than its own mesh.
    /// </summary>
    public int MaxLateRebuildsPerFrame { get; set; } = 1;

    /// <summary>Merged meshes that still draw something that has gone out of sight, waiting to be built again.</summary>
    public int LateMeshes => chunks.Count(c => c.Late);

    /// <summary>Renderers that may join in one frame, so a whole model settling spreads over frames.</summary>
    public int MaxJoinsPerFrame { get; set; } = 400;

    /// <summary>Renderers merged now.</summary>
    public int MergedCount { get; private set; }

    /// <summary>
    /// Leave out what no camera outside the model can see: the studs another merged piece's body holds or that
    /// are shut in, pieces wholly shut in, and faces pressed against a filled cell or looking into a shut-in one
    /// (on by default; off draws everything, for comparing). Takes effect for pieces that join after it is set.
    /// </summary>
    public bool LeaveOutHidden { get; set; } = true;

    /// <summary>Studs of merged pieces left out because another merged piece's body holds them.</summary>
    public int HiddenStuds => cover.Hidden;

    /// <summary>Studs of merged pieces left out because merged pieces close them in on every side.</summary>
    public int EnclosedStuds => enclosure.Enclosed;

    /// <summary>Merged pieces left out whole: nothing of them can be seen from outside.</summary>
    public int UnseenPieces => enclosure.Unseen;

    /// <summary>
    /// Which triangles of <paramref name="form"/> (the mesh of <paramref name="renderer"/> or one of its lighter
    /// forms) the merged meshes draw for it, as they would bake that form now; null when it is not merged. For
    /// measuring the same geometry drawn another way.
    /// </summary>
    public bool[]? DrawnTriangles(MeshRenderer renderer, Mesh form)
    {
        if (!entries.TryGetValue(renderer, out var e) || e.Chunk == null) return null;
        var drawn = new bool[form.Triangles.Length / 3];
        var leftOut = StaticBatchChunk.LeftOut(e, form, enclosure);
        for (int k = 0; k < drawn.Length; k++) drawn[k] = leftOut == null || !leftOut[k];
        return drawn;
    }

    /// <summary>Merged meshes now (each drawn as one renderer).</summary>
    public int MeshCount => chunks.Count(c => c.Entries.Count > 0);

    /// <summary>Follows <paramref name="renderer"/>: it joins once it rests. Transparent looks never join.</summary>
    public void Track(MeshRenderer renderer)
    {
        if (entries.ContainsKey(renderer)) return;
        var entry = new StaticBatchEntry(renderer);
        entries[renderer] = entry;
        order.Add(entry);
    }

    /// <summary>Follows every mesh renderer under <paramref name="root"/> (inactive ones too).</summary>
    public void TrackAll(SceneNode root)
    {
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true)) Track(r);
    }

    /// <summary>Stops following every renderer and splits every merged mesh: all are drawn on their own.</summary>
    public void Clear()
    {
        foreach (var e in order)
        {
            e.Renderer.batch = null;
            e.CoveredBy = null;
            e.Covering.Clear();
            e.InCover = false;
            (e.Surroundings, e.Unseen, e.Walls) = (null, false, false);
        }
        cover.Clear();
        entries.Clear();
        order.Clear();
        foreach (var c in chunks) c.Release();
        chunks.Clear();
        MergedCount = 0;
    }

    public override void OnEnable()
    {
        Node.loop.Services.StaticBatches.Add(this);
        holder?.SetActive(true);
    }

    public override void OnDisable()
    {
        Node.loop.Services.StaticBatches.Remove(this);
        // Merged pieces are drawn on their own again while the batch is off.
        foreach (var e in order) Leave(e);
        foreach (var c in chunks) c.RebuildIfDirty(this);
        holder?.SetActive(false);
    }

    public override void OnDestroy()
    {
        Node.loop.Services.StaticBatches.Remove(this);
        Clear();
        if (holder != null) SceneNode.Destroy(holder);
        holder = null;
    }

    /// <summary>Brings every batch of the running loop up to date; the renderer calls it before it gathers a frame.</summary>
    internal static void RefreshAll()
    {
        var batches = GameLoop.Current.Services.StaticBatches;
        batches.DropDestroyed();
        var items = batches.Items;
        for (int i = items.Count - 1; i >= 0; i--)
            if (items[i].IsActiveAndEnabled) items[i].Refresh();
    }

    /// <summary>True when <paramref name="renderer"/> is drawn as part of a merged mesh this frame.</summary>
    internal static bool Covers(Renderer renderer) => renderer.batch is { Chunk: not null };

    /// <summary>Looks at every tracked renderer once, lets the settled ones join and the changed ones leave. The
    /// renderer does this before every drawn frame; a frame counts towards <see cref="SettleFrames"/> when it runs.</summary>
    public void Refresh()
    {
        Matrix4x4.Invert(Node.LocalToWorldMatrix, out var toBatch);
        int joins = 0;
        bool gone = false;
        foreach (var e in order)
        {
            if (e.Renderer.IsDestroyed)
            {
                Leave(e);
                gone = true;
                continue;
            }
            bool same = e.Observe(toBatch);
            if (e.Chunk != null)
            {
                if (!same) Leave(e);
                continue;
            }
            if (!same || !e.Eligible) { e.Settled = 0; continue; }
            if (++e.Settled >= SettleFrames && joins < MaxJoinsPerFrame)
            {
                Join(e);
                joins++;
            }
        }
        if (gone) Forget();
        if (membersChanged)
        {
            // Only pieces that joined with leaving out on take part (the others have no body here).
            merged.Clear();
            foreach (var e in order)
                if (e.Chunk != null && e.InCover) merged.Add(e);
            enclosure.Update(merged);
        }
        // Late rebuilds wait for a frame in which no piece joined or left; after a whole model settled, many
        // wait, and an eighth of them goes each frame.
        int budget = 0;
        if (!membersChanged)
        {
            int waiting = 0;
            foreach (var c in chunks) if (c.Late) waiting++;
            budget = Math.Max(MaxLateRebuildsPerFrame, waiting / 8);
        }
        membersChanged = false;
        int late = 0;
        foreach (var c in chunks)
        {
            if (c.Late && late < budget && !c.Dirty)
            {
                c.MarkDirty();
                late++;
            }
            c.RebuildIfDirty(this);
        }
        FollowNode();
    }

    /// <summary>Drops the entries of destroyed renderers.</summary>
    private void Forget()
    {
        order.RemoveAll(e => e.Renderer.IsDestroyed);
        foreach (var r in entries.Keys.Where(r => r.IsDestroyed).ToList()) entries.Remove(r);
    }

    private void Join(StaticBatchEntry e)
    {
        var key = e.Key;
        StaticBatchChunk? chunk = null;
        foreach (var c in chunks)
            if (c.Key == key && c.Vertices + e.Mesh.VertexCount <= MaxChunkVertices) { chunk = c; break; }
        if (chunk == null)
        {
            chunk = new StaticBatchChunk(key, Holder(), enclosure);
            chunks.Add(chunk);
        }
        chunk.Add(e);
        e.Renderer.batch = e;
        MergedCount++;
        if (LeaveOutHidden) cover.Joined(e);
        membersChanged = true;
    }

    private void Leave(StaticBatchEntry e)
    {
        if (e.Chunk == null) return;
        cover.Left(e);
        membersChanged = true;
        e.Chunk.Remove(e);
        e.Settled = 0;
        MergedCount--;
    }

    /// <summary>
    /// The node the merged meshes hang from: beside this one (under the same parent, with the same local
    /// transform), not under it, so this node's children stay its own pieces.
    /// </summary>
    private SceneNode Holder()
    {
        if (holder == null)
        {
            holder = new SceneNode(Node.Name + " (merged)", Node.Parent);
            FollowNode();
        }
        return holder;
    }

    private void FollowNode()
    {
        if (holder == null) return;
        if (holder.Parent != Node.Parent) holder.SetParent(Node.Parent, false);
        holder.LocalPosition = Node.LocalPosition;
        holder.LocalRotation = Node.LocalRotation;
        holder.LocalScale = Node.LocalScale;
    }
}
