using System.Numerics;

namespace Zelvo.Engine;

public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>Distance along the ray to a plane (point and normal), or null when parallel or behind.</summary>
    public float? IntersectPlane(Vector3 planePoint, Vector3 planeNormal)
    {
        float d = Vector3.Dot(Direction, planeNormal);
        if (MathF.Abs(d) < 1e-6f) return null;
        float t = Vector3.Dot(planePoint - Origin, planeNormal) / d;
        return t >= 0 ? t : null;
    }
}
