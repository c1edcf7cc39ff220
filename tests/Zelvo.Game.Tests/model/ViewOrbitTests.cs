using System.Numerics;
using Zelvo.Engine;

namespace Zelvo.Game.Tests.model;

[Collection(ModelReaderCollection.Name)]
public sealed class ViewOrbitTests : IDisposable
{
    private readonly ModelFolder f = new();

    public void Dispose() => f.Dispose();

    private (ViewOrbit Orbit, Camera Camera, SceneNode Model) Scene(Vector3 at, Vector3 size)
    {
        var model = new SceneNode("model");
        var part = new SceneNode("part", model);
        part.AddComponent<MeshFilter>().SharedMesh = MeshShapes.Box(size);
        part.AddComponent<MeshRenderer>();
        model.Position = at;
        var camera = new SceneNode("cam").AddComponent<Camera>();
        var orbit = camera.Node.AddComponent<ViewOrbit>();
        orbit.Target = model;
        orbit.Fit();
        return (orbit, camera, model);
    }

    private static void AssertInView(Camera camera, SceneNode model)
    {
        foreach (var corner in BoundsUtil.Corners(BoundsUtil.OfHierarchy(model)))
        {
            var v = camera.WorldToViewportPoint(corner);
            Assert.InRange(v.X, 0f, 1f);
            Assert.InRange(v.Y, 0f, 1f);
            Assert.True(v.Z > camera.NearClipPlane && v.Z < camera.FarClipPlane, $"depth {v.Z}");
        }
    }

    public static TheoryData<Vector3, Vector3> Models => new()
    {
        { Vector3.Zero, Vector3.One },
        { new(100, -20, 5), new(0.05f, 0.02f, 0.05f) },  // small and far from the origin, as a scaled model is
        { new(0, 0, 0), new(40, 2, 3) },                  // long and flat
    };

    [Theory]
    [MemberData(nameof(Models))]
    public void FitShowsTheWholeModelAtAnyTurn(Vector3 at, Vector3 size)
    {
        var (_, camera, model) = Scene(at, size);
        f.Host.Step();
        AssertInView(camera, model);

        // Dragging turns the view; the model stays in it.
        var before = camera.Node.Rotation;
        f.Host.Input.Drag(new Vector2(100, 100), new Vector2(400, 250), steps: 6);
        f.Host.Step(10);
        Assert.True(MathF.Abs(Quaternion.Dot(before, camera.Node.Rotation)) < 0.99f, "the drag did not turn the view");
        AssertInView(camera, model);
    }

    [Fact]
    public void WheelZoomsInAndOut()
    {
        var (_, camera, _) = Scene(Vector3.Zero, Vector3.One);
        f.Host.Step();
        float fitted = camera.OrthographicSize;
        f.Host.Input.Wheel(2);
        f.Host.Step(2);
        Assert.True(camera.OrthographicSize < fitted);
        f.Host.Input.Wheel(-5);
        f.Host.Step(2);
        Assert.True(camera.OrthographicSize > fitted);
    }
}
