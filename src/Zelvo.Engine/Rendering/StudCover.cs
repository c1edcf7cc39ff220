using System.Numerics;

namespace Zelvo.Engine;

/// <summary>
/// Which studs of a batch's merged pieces sit inside another merged piece's body and so can never be seen (in
/// a packed model most of them): the merged meshes leave those out. A piece that joins hides the studs its body
/// holds; one that leaves gives them back in the same frame, so the chunks holding them are built again before
/// the frame is drawn. Pieces are found through a grid of their boxes in the batch's space.
/// </summary>
internal sealed class StudCover
{
    private readonly Dictionary<(int, int, int), List<StaticBatchEntry>> grid = new();
    private readonly List<StaticBatchEntry> found = new();
    private float cell;
    private int stamp;

    /// <summary>Studs hidden now, over every merged piece.</summary>
    public int Hidden { get; private set; }

    public void Clear()
    {
        grid.Clear();
        cell = 0;
        Hidden = 0;
    }

    /// <summary><paramref name="e"/> was merged: it hides what its body holds and its own studs that others hold.</summary>
    public void Joined(StaticBatchEntry e)
    {
        e.InCover = true;
        e.Studs = StudLayout.For(e.Mesh);
        e.Body = SolidBody.For(e.Mesh);
        var bounds = e.Mesh.Bounds;
        e.Box = new BoxF(bounds.Center - bounds.Size / 2, bounds.Center + bounds.Size / 2).Transformed(e.Relative);
        if (cell <= 0) cell = MathF.Max(1e-3f, MathF.Max(e.Box.Max.X - e.Box.Min.X, MathF.Max(e.Box.Max.Y - e.Box.Min.Y, e.Box.Max.Z - e.Box.Min.Z)));
        Place(e, add: true);
        if (e.Studs is { } studs)
        {
            e.StudCentres = studs.Studs.Select(s => Vector3.Transform(s.Centre, e.Relative)).ToArray();
            e.Enclosed = null;
            e.CoveredBy = new StaticBatchEntry?[studs.Studs.Length];
            for (int s = 0; s < studs.Studs.Length; s++) Cover(e, s, except: null);
        }
        if (e.Body == null) return;
        foreach (var other in Near(e.Box))
        {
            if (other == e || other.CoveredBy == null || other.Layer != e.Layer) continue;
            bool changed = false;
            for (int s = 0; s < other.CoveredBy.Length; s++)
                if (other.CoveredBy[s] == null && Hides(e, other, s)) { Set(other, s, e); changed = true; }
            if (changed) other.Chunk?.MarkLate();
        }
    }

    /// <summary><paramref name="e"/> is no longer merged: the studs it hid are drawn again unless another piece hides them.</summary>
    public void Left(StaticBatchEntry e)
    {
        if (!e.InCover) return;
        e.InCover = false;
        Place(e, add: false);
        if (e.CoveredBy != null)
            for (int s = 0; s < e.CoveredBy.Length; s++)
                if (e.CoveredBy[s] is { } by)
                {
                    by.Covering.Remove(e);
                    Hidden--;
                }
        e.CoveredBy = null;
        e.StudCentres = null;
        e.Enclosed = null;
        (e.Surroundings, e.Unseen, e.Walls) = (null, false, false);
        var uncovered = e.Covering.ToArray();
        e.Covering.Clear();
        foreach (var other in uncovered.Distinct())
        {
            if (other.CoveredBy == null) continue;
            for (int s = 0; s < other.CoveredBy.Length; s++)
                if (other.CoveredBy[s] == e)
                {
                    other.CoveredBy[s] = null;
                    Hidden--;
                    Cover(other, s, except: e);
                }
            other.Chunk?.MarkDirty();
        }
    }

    /// <summary>Finds a merged piece (other than <paramref name="except"/>) that hides stud <paramref name="s"/> of <paramref name="e"/>.</summary>
    private void Cover(StaticBatchEntry e, int s, StaticBatchEntry? except)
    {
        foreach (var other in Near(e.Studs!.Studs[s].Transformed(e.Relative)))
        {
            if (other == e || other == except || other.Body == null || other.Layer != e.Layer) continue;
            if (Hides(other, e, s)) { Set(e, s, other); return; }
        }
    }

    private void Set(StaticBatchEntry e, int s, StaticBatchEntry by)
    {
        e.CoveredBy![s] = by;
        by.Covering.Add(e);
        Hidden++;
    }

    /// <summary>True when the body of <paramref name="cover"/> holds the whole of stud <paramref name="s"/> of <paramref name="e"/>.</summary>
    private static bool Hides(StaticBatchEntry cover, StaticBatchEntry e, int s)
    {
        var stud = e.Studs!.Studs[s];
        if (!stud.Transformed(e.Relative).Overlaps(cover.Box)) return false;
        if (!Matrix4x4.Invert(cover.Relative, out var toCover)) return false;
        return cover.Body!.Holds(stud, e.Relative * toCover);
    }

    private void Place(StaticBatchEntry e, bool add)
    {
        var (lo, hi) = (CellOf(e.Box.Min), CellOf(e.Box.Max));
        for (int x = lo.Item1; x <= hi.Item1; x++)
            for (int y = lo.Item2; y <= hi.Item2; y++)
                for (int z = lo.Item3; z <= hi.Item3; z++)
                {
                    if (add)
                    {
                        if (!grid.TryGetValue((x, y, z), out var list)) grid[(x, y, z)] = list = new List<StaticBatchEntry>();
                        list.Add(e);
                    }
                    else if (grid.TryGetValue((x, y, z), out var list)) list.Remove(e);
                }
    }

    /// <summary>Merged pieces whose boxes meet <paramref name="box"/>, each once.</summary>
    private List<StaticBatchEntry> Near(BoxF box)
    {
        found.Clear();
        stamp++;
        var (lo, hi) = (CellOf(box.Min), CellOf(box.Max));
        for (int x = lo.Item1; x <= hi.Item1; x++)
            for (int y = lo.Item2; y <= hi.Item2; y++)
                for (int z = lo.Item3; z <= hi.Item3; z++)
                {
                    if (!grid.TryGetValue((x, y, z), out var list)) continue;
                    foreach (var e in list)
                        if (e.SeenStamp != stamp && e.Box.Overlaps(box)) { e.SeenStamp = stamp; found.Add(e); }
                }
        return found;
    }

    private (int, int, int) CellOf(Vector3 p) => ((int)MathF.Floor(p.X / cell), (int)MathF.Floor(p.Y / cell), (int)MathF.Floor(p.Z / cell));
}
