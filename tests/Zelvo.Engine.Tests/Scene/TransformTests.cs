using System.Numerics;
using Zelvo.Engine;
using Zelvo.Engine.Tests.Core;

namespace Zelvo.Engine.Tests.Scene;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    public static TheoryData<string, Vector3, Vector3, Vector3> Parents => new()
    {
        { "plain", new Vector3(1, 2, 3), Vector3.Zero, Vector3.One },
        { "rotated", new Vector3(-4, 0, 2), new Vector3(30, 120, -45), Vector3.One },
        { "scaled", new Vector3(0, 1, 0), new Vector3(0, 45, 0), new Vector3(2, 3, 0.5f) },
        { "mirrored x", new Vector3(5, 0, 0), new Vector3(10, 20, 30), new Vector3(-1, 1, 1) },
        { "mirrored z", Vector3.Zero, new Vector3(180, -120, 0), new Vector3(0.5f, 0.5f, -0.5f) },
        { "two mirrors", new Vector3(1, 1, 1), new Vector3(0, 90, 0), new Vector3(-2, -1, 1) },
    };

    private static SceneNode Chain(Vector3 pos, Vector3 euler, Vector3 scale)
    {
        var grand = new SceneNode("grand") { LocalPosition = new Vector3(0, -1, 4), LocalEulerAngles = new Vector3(0, 0, 15) };
        return new SceneNode("parent", grand) { LocalPosition = pos, LocalEulerAngles = euler, LocalScale = scale };
    }

    [Theory]
    [MemberData(nameof(Parents))]
    public void PointsAndVectorsRoundTripThroughWorldSpace(string _, Vector3 pos, Vector3 euler, Vector3 scale)
    {
        var parent = Chain(pos, euler, scale);
        var child = new SceneNode("child", parent) { LocalPosition = new Vector3(0.3f, -2, 7), LocalEulerAngles = new Vector3(5, 6, 7) };
        var p = new Vector3(1.5f, -0.25f, 3);

        Approx.Equal(p, child.InverseTransformPoint(child.TransformPoint(p)));
        Approx.Equal(p, child.InverseTransformDirection(child.TransformDirection(p)));
        Approx.Equal(p, child.InverseTransformVector(child.TransformVector(p)));
        Approx.Equal(child.Position, parent.TransformPoint(child.LocalPosition));

        var world = new Vector3(-3, 8, 1);
        child.Position = world;
        Approx.Equal(world, child.Position);
        Approx.Equal(world, parent.TransformPoint(child.LocalPosition));
    }

    [Theory]
    [MemberData(nameof(Parents))]
    public void ReparentingKeepsWorldPosition(string _, Vector3 pos, Vector3 euler, Vector3 scale)
    {
        var parent = Chain(pos, euler, scale);
        var node = new SceneNode("n") { LocalPosition = new Vector3(2, 3, 4) };
        node.SetParent(parent);
        Approx.Equal(new Vector3(2, 3, 4), node.Position);
        node.SetParent(null);
        Approx.Equal(new Vector3(2, 3, 4), node.Position);
        Approx.Equal(new Vector3(2, 3, 4), node.LocalPosition);
    }

    [Fact]
    public void WorldRotationSurvivesReparentingUnderRotatedParent()
    {
        var parent = new SceneNode("p") { LocalEulerAngles = new Vector3(0, 90, 0), LocalScale = new Vector3(2, 2, 2) };
        var node = new SceneNode("n") { LocalEulerAngles = new Vector3(10, 20, 30) };
        var before = node.Rotation;
        node.SetParent(parent);
        Approx.SameRotation(before, node.Rotation);
        Approx.Equal(new Vector3(0.5f, 0.5f, 0.5f), node.LocalScale);
    }

    [Fact]
    public void SetParentWithoutKeepingWorldKeepsLocalValues()
    {
        var parent = new SceneNode("p") { LocalPosition = new Vector3(10, 0, 0) };
        var node = new SceneNode("n") { LocalPosition = new Vector3(1, 0, 0) };
        node.SetParent(parent, worldPositionStays: false);
        Assert.Equal(new Vector3(1, 0, 0), node.LocalPosition);
        Approx.Equal(new Vector3(11, 0, 0), node.Position);
    }

    [Fact]
    public void KnownWorldValues()
    {
        var parent = new SceneNode("p") { LocalPosition = new Vector3(1, 2, 3), LocalEulerAngles = new Vector3(0, 90, 0) };
        var child = new SceneNode("c", parent) { LocalPosition = new Vector3(0, 0, 1) };
        // Left-handed, y up: turning +90° about y takes +z (forward) to +x (right).
        Approx.Equal(new Vector3(2, 2, 3), child.Position);
        Approx.Equal(Vector3.UnitX, parent.Forward);
        Approx.Equal(-Vector3.UnitZ, parent.Right);

        var mirror = new SceneNode("m") { LocalScale = new Vector3(-1, 1, 1) };
        var inMirror = new SceneNode("i", mirror) { LocalPosition = new Vector3(1, 0, 0), LocalScale = new Vector3(2, 1, 1) };
        Approx.Equal(new Vector3(-1, 0, 0), inMirror.Position);
        Approx.Equal(new Vector3(-2, 1, 1), inMirror.LossyScale);
    }

    [Fact]
    public void MovingAParentMovesTheCachedWorldOfDescendants()
    {
        var a = new SceneNode("a");
        var b = new SceneNode("b", a) { LocalPosition = new Vector3(1, 0, 0) };
        var c = new SceneNode("c", b) { LocalPosition = new Vector3(0, 1, 0) };
        Approx.Equal(new Vector3(1, 1, 0), c.Position);
        a.LocalPosition = new Vector3(0, 0, 5);
        Approx.Equal(new Vector3(1, 1, 5), c.Position);
        b.LocalScale = new Vector3(3, 3, 3);
        Approx.Equal(new Vector3(1, 3, 5), c.Position);
    }

    [Fact]
    public void RotateInSelfAndWorldSpaceDiffer()
    {
        var self = new SceneNode("s") { LocalEulerAngles = new Vector3(0, 90, 0) };
        var world = new SceneNode("w") { LocalEulerAngles = new Vector3(0, 90, 0) };
        self.Rotate(new Vector3(90, 0, 0), Space.Self);
        world.Rotate(new Vector3(90, 0, 0), Space.World);
        // Pitching about its own x (world -z) tips forward (+x) down; about world x it stays level.
        Approx.Equal(-Vector3.UnitY, self.Forward);
        Approx.Equal(Vector3.UnitX, world.Forward);
    }

    [Fact]
    public void RotateAroundAndLookAt()
    {
        var n = new SceneNode("n") { Position = new Vector3(2, 0, 0) };
        n.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        Approx.Equal(new Vector3(0, 0, -2), n.Position);
        Approx.Equal(-Vector3.UnitZ, n.Right);

        n.LookAt(new Vector3(0, 5, -2));
        Approx.Equal(Vector3.UnitY, n.Forward);
        n.LookAt(new Vector3(3, 0, 2));
        Approx.Equal(Vector3.Normalize(new Vector3(3, 0, 4)), n.Forward);
        Approx.Equal(Vector3.UnitY, n.Up);
    }

    [Fact]
    public void WorldEulerAnglesSetThroughParent()
    {
        var parent = new SceneNode("p") { LocalEulerAngles = new Vector3(0, 45, 0) };
        var child = new SceneNode("c", parent) { EulerAngles = new Vector3(0, 90, 0) };
        Approx.Equal(new Vector3(0, 45, 0), child.LocalEulerAngles, 1e-3f);
        Approx.Equal(new Vector3(0, 90, 0), child.EulerAngles, 1e-3f);
    }
}
