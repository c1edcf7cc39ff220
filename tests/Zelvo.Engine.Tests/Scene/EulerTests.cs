using System.Numerics;
using Zelvo.Engine;

namespace Zelvo.Engine.Tests.Scene;

public class EulerTests
{
    private static Quaternion Axis(Vector3 axis, float degrees) =>
        Quaternion.CreateFromAxisAngle(axis, degrees * Mathf.Deg2Rad);

    private static void AssertSameRotation(Quaternion expected, Quaternion actual)
    {
        // q and -q are the same rotation.
        var dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual)));
        Assert.True(dot > 0.99999f, $"expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(180f, -120f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(-10f, 200f, 95f)]
    [InlineData(90f, 10f, 20f)]
    public void EulerAppliesZThenXThenY(float x, float y, float z)
    {
        using var host = new HeadlessHost();
        var node = new SceneNode("n") { LocalEulerAngles = new Vector3(x, y, z) };
        var expected = Axis(Vector3.UnitY, y) * Axis(Vector3.UnitX, x) * Axis(Vector3.UnitZ, z);
        AssertSameRotation(expected, node.LocalRotation);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(300f, 100f, 5f)]
    [InlineData(0f, 270f, 180f)]
    [InlineData(89.9f, 45f, 0f)]
    public void EulerAnglesReadBackAsTheSameRotation(float x, float y, float z)
    {
        var q = Euler.ToQuaternion(new Vector3(x, y, z));
        var back = Euler.FromQuaternion(q);
        AssertSameRotation(q, Euler.ToQuaternion(back));
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 360f));
    }

    [Fact]
    public void GimbalLockStillReproducesTheRotation()
    {
        var q = Euler.ToQuaternion(new Vector3(90f, 30f, 40f));
        AssertSameRotation(q, Euler.ToQuaternion(Euler.FromQuaternion(q)));
    }
}
