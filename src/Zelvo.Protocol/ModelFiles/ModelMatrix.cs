using System.Numerics;

namespace Zelvo.Protocol.ModelFiles;

/// <summary>
/// The 4×4 node matrices of the model files: 16 values stored column by column, translation in
/// column 3 (column-vector convention). Read in order into a <see cref="Matrix4x4"/> they give
/// exactly System.Numerics' row-vector form, so M41..M43 is the translation.
/// </summary>
public static class ModelMatrix
{
    public static Matrix4x4 ToMatrix4x4(ReadOnlySpan<float> m)
    {
        if (m.Length != 16) throw new ArgumentException("a matrix has 16 values", nameof(m));
        return new Matrix4x4(
            m[0], m[1], m[2], m[3],
            m[4], m[5], m[6], m[7],
            m[8], m[9], m[10], m[11],
            m[12], m[13], m[14], m[15]);
    }

    public static float[] FromMatrix4x4(Matrix4x4 n) =>
    [
        n.M11, n.M12, n.M13, n.M14,
        n.M21, n.M22, n.M23, n.M24,
        n.M31, n.M32, n.M33, n.M34,
        n.M41, n.M42, n.M43, n.M44,
    ];

    /// <summary>Matrix of a translation, rotation and scale (scale applied first).</summary>
    public static float[] FromTransform(Vector3 position, Quaternion rotation, Vector3 scale) =>
        FromMatrix4x4(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position));

    public static float[] FromTransform(Vector3 position, Quaternion rotation) => FromTransform(position, rotation, Vector3.One);

    /// <summary>x, y, z of column 3.</summary>
    public static Vector3 Position(ReadOnlySpan<float> m) => new(m[12], m[13], m[14]);

    /// <summary>
    /// Orientation of the normalised 3×3 basis; scale is dropped. A zero-length axis falls back to
    /// the unit axis so a degenerate matrix still gives a usable rotation.
    /// </summary>
    public static Quaternion Rotation(ReadOnlySpan<float> m)
    {
        Vector3 x = Unit(new Vector3(m[0], m[1], m[2]), Vector3.UnitX);
        Vector3 y = Unit(new Vector3(m[4], m[5], m[6]), Vector3.UnitY);
        Vector3 z = Unit(new Vector3(m[8], m[9], m[10]), Vector3.UnitZ);
        var basis = new Matrix4x4(
            x.X, x.Y, x.Z, 0,
            y.X, y.Y, y.Z, 0,
            z.X, z.Y, z.Z, 0,
            0, 0, 0, 1);
        var q = Quaternion.CreateFromRotationMatrix(basis);
        float len = q.Length();
        return len > 1e-6f && float.IsFinite(len) ? Quaternion.Normalize(q) : Quaternion.Identity;
    }

    private static Vector3 Unit(Vector3 v, Vector3 fallback)
    {
        float len = v.Length();
        return len > 1e-12f && float.IsFinite(len) ? v / len : fallback;
    }
}
