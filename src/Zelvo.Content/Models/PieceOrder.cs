using System.Numerics;

namespace Zelvo.Content.Models;

/// <summary>
/// Orders pieces so that each rests on the ground or on pieces placed before it: the lowest
/// supported piece goes next, and among equals the one nearest the piece placed last, so a build
/// grows bottom-up and spreads to neighbours.
/// </summary>
public static class PieceOrder
{
    /// <summary>True when a brick of the piece stands on the ground, on top of a brick of <paramref name="below"/>, or hangs under one.</summary>
    public static bool RestsOn(Piece piece, IEnumerable<PlacedBrick> below)
    {
        var others = below as IReadOnlyCollection<PlacedBrick> ?? below.ToList();
        foreach (var b in piece.Bricks)
        {
            if (b.Y == 0) return true;
            foreach (var c in others)
                if ((c.Top == b.Y || c.Y == b.Top) && Overlap(b, c)) return true;
        }
        return false;
    }

    public static bool Overlap(PlacedBrick a, PlacedBrick b) =>
        a.X < b.X + b.SizeX && b.X < a.X + a.SizeX && a.Z < b.Z + b.SizeZ && b.Z < a.Z + a.SizeZ;

    public static List<Piece> Order(IReadOnlyList<Piece> pieces)
    {
        var remaining = Enumerable.Range(0, pieces.Count).ToList();
        var placed = new List<PlacedBrick>();
        var result = new List<Piece>(pieces.Count);
        Vector3 last = Vector3.Zero;
        while (remaining.Count > 0)
        {
            int best = -1;
            bool bestSupported = false;
            (int Bottom, float Dist, int Index) bestKey = default;
            foreach (int i in remaining)
            {
                var p = pieces[i];
                bool supported = RestsOn(p, placed);
                var key = (p.Bottom, result.Count == 0 ? 0 : Vector3.Distance(p.Centre(), last), i);
                // A supported piece always beats an unsupported one; unsupported pieces only go
                // when nothing else can (an authoring fault the model checks report).
                if (best < 0 || (supported && !bestSupported) || (supported == bestSupported && Less(key, bestKey)))
                {
                    best = i; bestSupported = supported; bestKey = key;
                }
            }
            remaining.Remove(best);
            result.Add(pieces[best]);
            placed.AddRange(pieces[best].Bricks);
            last = pieces[best].Centre();
        }
        return result;
    }

    static bool Less((int B, float D, int I) a, (int B, float D, int I) b) =>
        a.B != b.B ? a.B < b.B : MathF.Abs(a.D - b.D) > 1e-3f ? a.D < b.D : a.I < b.I;

    /// <summary>Indices of pieces that do not rest on the ground or on earlier pieces.</summary>
    public static List<int> Unsupported(IReadOnlyList<Piece> ordered)
    {
        var bad = new List<int>();
        var placed = new List<PlacedBrick>();
        for (int i = 0; i < ordered.Count; i++)
        {
            if (!RestsOn(ordered[i], placed)) bad.Add(i);
            placed.AddRange(ordered[i].Bricks);
        }
        return bad;
    }
}
