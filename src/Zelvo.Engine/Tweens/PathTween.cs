using System.Numerics;

namespace Zelvo.Engine;

/// <summary>
/// Moves a node's local position along a Catmull-Rom curve that starts at the position it has when
/// the tween begins and passes through every waypoint, at constant speed. With SetRelative the
/// waypoints are offsets from that start position.
/// </summary>
public sealed class PathTween : Tween
{
    private const int SamplesPerSegment = 16;
    private readonly SceneNode node;
    private readonly Vector3[] waypoints;
    private CatmullRomPath? path;

    internal PathTween(SceneNode node, Vector3[] waypoints, float duration) : base(duration, node)
    {
        this.node = node;
        this.waypoints = (Vector3[])waypoints.Clone();
    }

    /// <summary>The curve's points (start first) once the tween has begun.</summary>
    public IReadOnlyList<Vector3> Points => path?.Points ?? [];

    protected override void Begin()
    {
        var start = node.LocalPosition;
        var points = new List<Vector3> { start };
        foreach (var w in waypoints)
        {
            var p = relative ? start + w : w;
            if (Vector3.DistanceSquared(p, points[^1]) > 1e-10f) points.Add(p);
        }
        path = new CatmullRomPath(points, SamplesPerSegment);
    }

    protected override void ApplyLoopTime(float localTime, int loopIndex)
    {
        var t = Math.Clamp(EasedProgress(localTime, loopIndex), 0f, 1f);
        var p = path!.AtFraction(t);
        node.LocalPosition = snapping ? Mathf.Round(p) : p;
    }
}

/// <summary>Uniform Catmull-Rom spline through its points, sampled for constant-speed travel.</summary>
public sealed class CatmullRomPath
{
    private readonly Vector3[] points;
    private readonly float[] cumulative;
    private readonly int samplesPerSegment;

    public CatmullRomPath(IReadOnlyList<Vector3> points, int samplesPerSegment = 16)
    {
        if (points.Count == 0) throw new ArgumentException("A path needs at least one point.", nameof(points));
        this.points = points.ToArray();
        this.samplesPerSegment = Math.Max(1, samplesPerSegment);
        var segments = Math.Max(0, this.points.Length - 1);
        cumulative = new float[segments * this.samplesPerSegment + 1];
        var prev = this.points[0];
        for (var i = 1; i < cumulative.Length; i++)
        {
            var p = AtParameter((float)i / this.samplesPerSegment);
            cumulative[i] = cumulative[i - 1] + Vector3.Distance(prev, p);
            prev = p;
        }
    }

    public IReadOnlyList<Vector3> Points => points;

    public float Length => cumulative[^1];

    /// <summary>Point at parameter u in [0, segments]: integer values are the points themselves.</summary>
    public Vector3 AtParameter(float u)
    {
        var segments = points.Length - 1;
        if (segments <= 0) return points[0];
        u = Math.Clamp(u, 0f, segments);
        var i = Math.Min((int)MathF.Floor(u), segments - 1);
        var t = u - i;
        var p1 = points[i];
        var p2 = points[i + 1];
        var p0 = i > 0 ? points[i - 1] : 2f * p1 - p2;
        var p3 = i + 2 < points.Length ? points[i + 2] : 2f * p2 - p1;
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    /// <summary>Point at a fraction 0..1 of the arc length.</summary>
    public Vector3 AtFraction(float fraction)
    {
        if (points.Length == 1 || Length <= 0f) return fraction >= 1f ? points[^1] : points[0];
        var target = Math.Clamp(fraction, 0f, 1f) * Length;
        var index = Array.BinarySearch(cumulative, target);
        if (index >= 0) return AtParameter((float)index / samplesPerSegment);
        var hi = ~index;
        if (hi >= cumulative.Length) return points[^1];
        var lo = hi - 1;
        var span = cumulative[hi] - cumulative[lo];
        var local = span > 0 ? (target - cumulative[lo]) / span : 0f;
        return AtParameter((lo + local) / samplesPerSegment);
    }
}
