using System.Numerics;

namespace Zelvo.Content.Export;

/// <summary>
/// The spaces models are written in. Brick space (y up, front towards −z, 20 units to a stud) is
/// turned half round about x for containers (y down; the reader turns it back and divides by 25),
/// and scaled by 0.08 and mirrored along z for MCD files (the reader scales by (0.5, 0.5, −0.5)).
/// Either way a stud ends up 0.8 world units wide.
/// </summary>
public static class Spaces
{
    /// <summary>MCD units per brick-space unit: 1.6 per stud, so the root scale 0.5 gives 0.8.</summary>
    public const float McdScale = 0.08f;

    /// <summary>
    /// Quarter turn given to a whole model before it goes into a container. The reader turns the
    /// root by −120° about y, and the game's front view looks along +z; with this turn the view
    /// shows the model's front (−z) and its left side, the front turned 30° away, as the pack's
    /// pictures show it.
    /// </summary>
    public static readonly Quaternion ContainerTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

    public static Vector3 ToContainer(Vector3 v) => new(v.X, -v.Y, -v.Z);

    /// <summary>The same rotation seen in container space (conjugated by the half turn about x).</summary>
    public static Quaternion ToContainer(Quaternion q) => new(q.X, -q.Y, -q.Z, q.W);

    public static Vector3 ToMcd(Vector3 v) => new(v.X * McdScale, v.Y * McdScale, -v.Z * McdScale);
    public static Vector3 ToMcdDirection(Vector3 n) => new(n.X, n.Y, -n.Z);

    /// <summary>The same rotation seen through the z mirror.</summary>
    public static Quaternion ToMcd(Quaternion q) => new(-q.X, -q.Y, q.Z, q.W);
}
