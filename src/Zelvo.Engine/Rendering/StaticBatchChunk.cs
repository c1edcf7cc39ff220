using System.Numerics;

namespace Zelvo.Engine;

/// <summary>What a tracked renderer looked like at its last observation, and where it is merged.</summary>
internal sealed class StaticBatchEntry(MeshRenderer renderer)
{
    private const float MATRIX_TOLERANCE = 1e-4f;

    public readonly MeshRenderer Renderer = renderer;
    public StaticBatchChunk? Chunk;
    public int Settled;
    /// <summary>Vertices it brought into its chunk.</summary>
    public int JoinedVertices;

    // While merged: where its studs are, the solid it fills, its box in the batch's space, the merged piece
    // hiding each of its studs (null: seen) and the merged pieces whose studs it hides.
    public bool InCover;
    public StudLayout? Studs;
    public SolidBody? Body;
    public BoxF Box;
    public StaticBatchEntry?[]? CoveredBy;
    /// <summary>Each stud's centre in the batch's space, and whether it sits shut in (<see cref="EnclosedSpace"/>).</summary>
    public Vector3[]? StudCentres;
    public bool[]? Enclosed;
    /// <summary>
    /// What <see cref="EnclosedSpace"/> found around it: whether each cell in and around its box is out of
    /// sight, whether that holds for all of them (nothing of it can be seen), and whether it is a box on the
    /// cells whose faces may be left out where they look into such cells.
    /// </summary>
    public bool[]? Surroundings;
    public bool Unseen;
    public bool Walls;

    /// <summary>True when stud <paramref name="s"/> can never be seen: under another piece or shut in.</summary>
    public bool Hides(int s) => CoveredBy?[s] != null || (Enclosed != null && Enclosed[s]);

    /// <summary>True when some stud, or every stud, is hidden.</summary>
    public bool HidesAny() { for (int s = 0; s < (CoveredBy?.Length ?? 0); s++) if (Hides(s)) return true; return false; }
    public bool HidesAll() { if (CoveredBy is not { Length: > 0 }) return false; for (int s = 0; s < CoveredBy.Length; s++) if (!Hides(s)) return false; return true; }
    public readonly List<StaticBatchEntry> Covering = new();
    /// <summary>Marks the entry as found in the current search of the cover grid.</summary>
    public int SeenStamp;

    public int Layer => layer;

    private bool visible;
    private Mesh? mesh;
    private int meshRevision;
    private Material? material;
    private int materialCount;
    private int layer;
    private Matrix4x4 relative;

    public Mesh Mesh => mesh!;
    public Material Material => material!;
    public Matrix4x4 Relative => relative;

    /// <summary>Seen, with one opaque material and a mesh: what a merged mesh can stand in for.</summary>
    public bool Eligible => visible && mesh != null && material != null && materialCount == 1 && !material.IsTransparent;

    /// <summary>Merged meshes hold pieces of one material, layer and on-screen stud size.</summary>
    public (Material Material, int Layer, float StudDiameter) Key
    {
        get
        {
            float stud = 0;
            if (mesh!.StudLevels is { } levels)
            {
                float scale = new Vector3(relative.M11, relative.M12, relative.M13).Length();
                stud = MathF.Round(levels.StudDiameter * scale, 4);
            }
            return (material!, layer, stud);
        }
    }

    /// <summary>Looks again; true when nothing that is drawn changed since the last look.</summary>
    public bool Observe(in Matrix4x4 toBatch)
    {
        var r = Renderer;
        bool nowVisible = r.IsActiveAndEnabled;
        var nowMesh = nowVisible ? r.DrawMesh : null;
        var mats = r.Materials;
        var nowMaterial = mats.Length > 0 ? mats[0] : null;
        int nowLayer = r.Node.Layer;
        bool same = nowVisible == visible && nowMesh == mesh && nowMaterial == material && mats.Length == materialCount && nowLayer == layer
            && (nowMesh == null || nowMesh.Revision == meshRevision);
        (visible, mesh, material, materialCount, layer, meshRevision) = (nowVisible, nowMesh, nowMaterial, mats.Length, nowLayer, nowMesh?.Revision ?? 0);
        if (!nowVisible) return same;
        var nowRelative = r.Node.LocalToWorldMatrix * toBatch;
        same &= Near(nowRelative, relative);
        relative = nowRelative;
        return same;
    }

    private static bool Near(in Matrix4x4 a, in Matrix4x4 b)
    {
        var d = a - b;
        return MathF.Abs(d.M11) + MathF.Abs(d.M12) + MathF.Abs(d.M13) + MathF.Abs(d.M21) + MathF.Abs(d.M22) + MathF.Abs(d.M23)
            + MathF.Abs(d.M31) + MathF.Abs(d.M32) + MathF.Abs(d.M33) + MathF.Abs(d.M41) + MathF.Abs(d.M42) + MathF.Abs(d.M43) < MATRIX_TOLERANCE;
    }
}

/// <summary>One merged mesh of a <see cref="StaticBatch"/>: its pieces baked into the batch's space, with their lighter stud forms.</summary>
internal sealed class StaticBatchChunk
{
    public readonly (Material Material, int Layer, float StudDiameter) Key;
    public readonly List<StaticBatchEntry> Entries = new();
    public int Vertices;

    private readonly SceneNode node;
    private readonly EnclosedSpace space;
    private readonly Mesh full;
    private readonly List<StudForm> forms = new();
    private bool dirty;

    /// <summary>Will be built again this frame.</summary>
    public bool Dirty => dirty;

    public StaticBatchChunk((Material Material, int Layer, float StudDiameter) key, SceneNode holder, EnclosedSpace space)
    {
        Key = key;
        this.space = space;
        node = new SceneNode("merged " + key.Material.Name) { Layer = key.Layer };
        node.SetParent(holder, false);
        full = new Mesh("merged " + key.Material.Name);
        node.AddComponent<MeshFilter>().Mesh = full;
        node.AddComponent<MeshRenderer>().SharedMaterial = key.Material;
    }

    public void Add(StaticBatchEntry e)
    {
        Entries.Add(e);
        e.Chunk = this;
        e.JoinedVertices = e.Mesh.VertexCount;
        Vertices += e.JoinedVertices;
        dirty = true;
    }

    public void Remove(StaticBatchEntry e)
    {
        Entries.Remove(e);
        e.Chunk = null;
        e.Renderer.batch = null;
        Vertices -= e.JoinedVertices;
        dirty = true;
    }

    /// <summary>Something of an entry's look here changed (a stud seen again): build again this frame.</summary>
    public void MarkDirty() => dirty = true;

    /// <summary>
    /// Something more of an entry here went out of sight: the merged mesh may keep drawing it for a while, and
    /// is built again when the batch has time (<see cref="StaticBatch.MaxLateRebuildsPerFrame"/>).
    /// </summary>
    public void MarkLate() => Late = true;

    /// <summary>Waits to be built again without what went out of sight.</summary>
    public bool Late { get; private set; }

    /// <summary>
    /// Brings the merged mesh up to date with its entries. Only its bounds and its list of forms are made now;
    /// each form is baked when the renderer first picks it (<see cref="StudLevels.Prepare"/>), so a landing
    /// bakes the one form drawn at this zoom, not all four.
    /// </summary>
    public void RebuildIfDirty(StaticBatch batch)
    {
        if (!dirty) return;
        dirty = false;
        Late = false;
        node.SetActive(Entries.Count > 0);
        stale.Clear();
        if (Entries.Count == 0)
        {
            Fill(full, i => null);
            foreach (var form in forms) Fill(form.Mesh, i => null);
            return;
        }
        if (Key.StudDiameter <= 0)
        {
            Fill(full, i => Entries[i].Mesh);
            full.StudLevels = null;
            return;
        }
        // The forms the first piece offers; a piece without one of them lends its full mesh.
        var offered = Entries[0].Mesh.StudLevels!.Forms;
        while (forms.Count < offered.Count) forms.Add(new StudForm(0, true, new Mesh(full.Name)));
        for (int k = 0; k < offered.Count; k++)
        {
            forms[k] = new StudForm(offered[k].Segments, offered[k].Sides, forms[k].Mesh);
            stale.Add(forms[k].Mesh);
        }
        stale.Add(full);
        // What the frame's fingerprint and culling read of the full mesh holds before it is baked.
        full.MarkChanged();
        full.Bounds = EntriesBounds();
        full.StudLevels = new StudLevels(Key.StudDiameter, forms.Take(offered.Count)) { Prepare = Bake };
    }

    private readonly HashSet<Mesh> stale = new(ReferenceEqualityComparer.Instance);

    /// <summary>Bakes <paramref name="mesh"/> (the full mesh or one of its forms) if the entries changed since it was last baked.</summary>
    private void Bake(Mesh mesh)
    {
        if (!stale.Remove(mesh)) return;
        if (mesh == full) { Fill(full, i => Entries[i].Mesh); return; }
        foreach (var form in forms)
            if (form.Mesh == mesh)
            {
                var (segments, sides) = (form.Segments, form.Sides);
                Fill(mesh, i => FormOf(Entries[i].Mesh, segments, sides));
                return;
            }
    }

    private Bounds EntriesBounds()
    {
        var box = new BoxF(new Vector3(float.MaxValue), new Vector3(float.MinValue));
        foreach (var e in Entries)
        {
            var b = e.Mesh.Bounds;
            box = box.Union(new BoxF(b.Min, b.Max).Transformed(e.Relative));
        }
        return Bounds.FromMinMax(box.Min, box.Max);
    }

    private static Mesh FormOf(Mesh mesh, int segments, bool sides)
    {
        if (mesh.StudLevels is { } levels)
            foreach (var form in levels.Forms)
                if (form.Segments == segments && form.Sides == sides) return form.Mesh;
        return mesh;
    }

    /// <summary>
    /// Bakes each entry's mesh (from <paramref name="source"/>) into the batch's space as one mesh, leaving out
    /// what cannot be seen: pieces wholly out of sight, the studs another piece hides (a piece whose studs are all
    /// hidden lends its form without studs) and the faces that look into filled or shut-in cells.
    /// </summary>
    private void Fill(Mesh target, Func<int, Mesh?> source)
    {
        Mesh? Drawn(int i)
        {
            var m = source(i);
            var e = Entries[i];
            if (m == null || e.Unseen) return null;
            if (!e.HidesAll()) return m;
            return e.Mesh.StudLevels?.Forms.FirstOrDefault(f => f.Segments == 0).Mesh is { VertexCount: > 0 } flat ? flat : m;
        }
        int vertexCount = 0, indexCount = 0;
        for (int i = 0; i < Entries.Count; i++)
            if (Drawn(i) is { } m) { vertexCount += m.VertexCount; indexCount += m.Triangles.Length; }
        var v = new Vector3[vertexCount];
        var n = new Vector3[vertexCount];
        var t = new int[indexCount];
        int vo = 0, io = 0;
        int[] remap = [];
        for (int i = 0; i < Entries.Count; i++)
        {
            if (Drawn(i) is not { } m) continue;
            var e = Entries[i];
            var toBatch = e.Relative;
            Matrix4x4.Invert(toBatch, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            bool mirrored = toBatch.GetDeterminant() < 0;
            var mv = m.Vertices;
            var mn = m.Normals;
            var mt = m.Triangles;
            var leftOut = LeftOut(e, m, space);
            if (remap.Length < mv.Length) remap = new int[mv.Length];
            Array.Fill(remap, -1, 0, mv.Length);
            int used = 0;
            for (int k = 0; k + 2 < mt.Length; k += 3)
            {
                if (leftOut != null && leftOut[k / 3]) continue;
                int a = Use(mt[k]), b = Use(mt[k + 1]), c = Use(mt[k + 2]);
                // A mirroring placement turns the winding over; keep the faces facing out.
                t[io] = a;
                t[io + 1] = mirrored ? c : b;
                t[io + 2] = mirrored ? b : c;
                io += 3;
            }
            vo += used;

            int Use(int index)
            {
                if (remap[index] >= 0) return remap[index];
                int at = vo + used++;
                v[at] = Vector3.Transform(mv[index], toBatch);
                var normal = index < mn.Length ? Vector3.TransformNormal(mn[index], normalMatrix) : Vector3.UnitY;
                n[at] = normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : Vector3.UnitY;
                return remap[index] = at;
            }
        }
        vo = Weld(v, n, t, vo, io);
        target.Vertices = vo == v.Length ? v : v[..vo];
        target.Normals = vo == n.Length ? n : n[..vo];
        target.Triangles = io == t.Length ? t : t[..io];
    }

    /// <summary>
    /// Which triangles of <paramref name="form"/> (one of <paramref name="e"/>'s forms) cannot be seen: those of
    /// hidden studs and, for a box on the cells, those of its faces that look into filled or shut-in cells.
    /// Null when every triangle is seen; every triangle when nothing of the piece is.
    /// </summary>
    internal static bool[]? LeftOut(StaticBatchEntry e, Mesh form, EnclosedSpace space)
    {
        int triangles = form.Triangles.Length / 3;
        if (e.Unseen)
        {
            var all = new bool[triangles];
            Array.Fill(all, true);
            return all;
        }
        var studOf = e.HidesAny() ? e.Studs?.TrianglesOf(form) : null;
        var faceOf = e.Walls && e.Surroundings != null ? BoxFaces.Of(form, e.Body!.Box) : null;
        if (studOf == null && faceOf == null) return null;
        var result = new bool[triangles];
        Span<(int Axis, int Sign)> sides = stackalloc (int, int)[6];
        if (faceOf != null)
        {
            // Each face of the box in the batch's space (a placement on the grid turns axes onto axes).
            Matrix4x4.Invert(e.Relative, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            for (int f = 0; f < 6; f++)
            {
                var (axis, sign) = BoxFaces.Side(f);
                var normal = Vector3.Zero;
                normal[axis] = sign;
                normal = Vector3.TransformNormal(normal, normalMatrix);
                int to = MathF.Abs(normal.X) >= MathF.Abs(normal.Y) && MathF.Abs(normal.X) >= MathF.Abs(normal.Z) ? 0 : MathF.Abs(normal.Y) >= MathF.Abs(normal.Z) ? 1 : 2;
                sides[f] = (to, normal[to] > 0 ? 1 : -1);
            }
        }
        var v = form.Vertices;
        var t = form.Triangles;
        for (int k = 0; k < triangles; k++)
        {
            if (studOf != null && studOf[k] is int stud and >= 0 && e.Hides(stud)) { result[k] = true; continue; }
            if (faceOf == null || faceOf[k] < 0) continue;
            var (axis, sign) = sides[faceOf[k]];
            result[k] = space.FaceShut(Vector3.Transform(v[t[3 * k]], e.Relative), Vector3.Transform(v[t[3 * k + 1]], e.Relative),
                Vector3.Transform(v[t[3 * k + 2]], e.Relative), axis, sign);
        }
        return result;
    }

    private readonly Dictionary<(Vector3, Vector3), int> welded = new();

    /// <summary>
    /// Makes vertices equal in place and normal one (the faces of a piece's top cells meet at shared corners,
    /// and so do the tops of neighbours), so the renderer shades each once; returns the vertices kept.
    /// </summary>
    private int Weld(Vector3[] v, Vector3[] n, int[] t, int vertices, int indices)
    {
        welded.Clear();
        welded.EnsureCapacity(vertices);
        var to = new int[vertices];
        int kept = 0;
        for (int i = 0; i < vertices; i++)
        {
            if (!welded.TryGetValue((v[i], n[i]), out int at))
            {
                at = kept++;
                welded[(v[i], n[i])] = at;
                v[at] = v[i];
                n[at] = n[i];
            }
            to[i] = at;
        }
        for (int k = 0; k < indices; k++) t[k] = to[t[k]];
        return kept;
    }

    public void Release()
    {
        foreach (var e in Entries) e.Chunk = null;
        Entries.Clear();
        full.Release();
        foreach (var form in forms) form.Mesh.Release();
        if (!node.IsDestroyed) SceneNode.Destroy(node);
    }
}
