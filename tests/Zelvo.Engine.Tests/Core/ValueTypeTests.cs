using System.Numerics;
using Zelvo.Engine;

namespace Zelvo.Engine.Tests.Core;

public class ValueTypeTests
{
    [Fact]
    public void BoundsGrowToContainPointsAndBoxes()
    {
        var b = new Bounds(new Vector3(1, 1, 1), new Vector3(2, 2, 2));
        Assert.Equal(Vector3.Zero, b.Min);
        Assert.Equal(new Vector3(2, 2, 2), b.Max);
        b.Encapsulate(new Vector3(-3, 1, 1));
        Assert.Equal(new Vector3(-3, 0, 0), b.Min);
        b.Encapsulate(new Bounds(new Vector3(10, 10, 10), Vector3.One));
        Assert.Equal(new Vector3(10.5f, 10.5f, 10.5f), b.Max);
        Assert.True(b.Contains(new Vector3(5, 5, 5)));
        Assert.False(b.Contains(new Vector3(5, 11, 5)));
        Assert.Equal(b.Max - b.Min, b.Size);
        Assert.Equal(b.Size / 2, b.Extents);
    }

    [Fact]
    public void BoundsTransformedByRotationAndMirrorStayAxisAligned()
    {
        var b = new Bounds(Vector3.Zero, new Vector3(2, 4, 6));
        var turned = b.Transform(Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(1, 0, 0));
        Approx.Equal(new Vector3(1, 0, 0), turned.Center);
        Approx.Equal(new Vector3(6, 4, 2), turned.Size);
        var mirrored = b.Transform(Matrix4x4.CreateScale(-1, 1, 1));
        Approx.Equal(new Vector3(2, 4, 6), mirrored.Size);
    }

    [Fact]
    public void RectEdgesAndContainment()
    {
        var r = new Rect(10, 20, 100, 50);
        Assert.Equal(new Vector2(60, 45), r.Center);
        Assert.Equal(new Vector2(110, 70), r.Max);
        Assert.True(r.Contains(new Vector2(10, 20)));
        Assert.False(r.Contains(new Vector2(110, 45)));
        Assert.True(r.Overlaps(new Rect(100, 60, 50, 50)));
        Assert.False(r.Overlaps(new Rect(110, 20, 5, 5)));
    }

    [Theory]
    [InlineData("#FF8000", 1f, 128 / 255f, 0f, 1f)]
    [InlineData("00000080", 0f, 0f, 0f, 128 / 255f)]
    public void ColoursParseAndLerp(string hex, float r, float g, float b, float a)
    {
        Assert.True(Color.TryParseHex(hex, out var c));
        Assert.Equal(new Color(r, g, b, a), c);
        Assert.False(Color.TryParseHex("#12345", out _));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), Color.Lerp(Color.Black, Color.White, 0.5f));
        Assert.Equal(Color.White, Color.Lerp(Color.Black, Color.White, 3f));
        Assert.Equal(((byte)255, (byte)128, (byte)0, (byte)255), Color.FromRgba32(255, 128, 0).ToRgba32());
    }
}
