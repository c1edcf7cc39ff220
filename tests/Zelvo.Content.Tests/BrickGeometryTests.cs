using System.Numerics;
using Zelvo.Content.Bricks;

namespace Zelvo.Content.Tests;

public class BrickGeometryTests
{
    public static TheoryData<string> AllShapes()
    {
        var data = new TheoryData<string>();
        foreach (var name in BrickLibrary.Shapes.Keys) data.Add(name);
        return data;
    }

    [Fact]
    public void LibraryHasTheFamiliesItPromises()
    {
        var shapes = BrickLibrary.Shapes.Values.ToList();
        Assert.True(shapes.Count >= 30, $"only {shapes.Count} shapes");
        foreach (var kind in Enum.GetValues<ShapeKind>())
            Assert.Contains(shapes, s => s.Kind == kind);
        foreach (var name in new[] { "brick_1x1", "brick_2x8", "plate_1x1", "plate_2x8", "tile_2x2", "slope45_2x2", "slope33_1x3", "slope45inv_1x2", "round_brick_1x1", "cone_1x1", "arch_4x1", "window_4x1", "wheel_2x1" })
            Assert.Contains(name, BrickLibrary.Shapes.Keys);
    }

    [Theory]
    [MemberData(nameof(AllShapes))]
    public void MeshIsClosedAndWoundOutwards(string name)
    {
        foreach (var (segments, mesh) in Forms(BrickLibrary.Get(name)))
        {
            var bad = MeshChecks.OpenOrRepeatedEdges(mesh);
            Assert.True(bad.Count == 0, $"studs {segments}: {bad.Count} bad edges, e.g. {string.Join("; ", bad.Take(3))}");
            Assert.True(MeshChecks.SignedVolume(mesh) > 0, $"studs {segments}: triangles face inwards");
        }
    }

    /// <summary>The full mesh and every lighter stud form of a shape that is a closed solid (caps alone are not).</summary>
    static IEnumerable<(int Segments, MeshData Mesh)> Forms(BrickShape shape) =>
        shape.StudLevels.Where(l => l.Detail.Sides).Select(l => (l.Segments, l.Mesh)).Prepend((Studs.Segments, shape.Mesh));

    [Theory]
    [MemberData(nameof(AllShapes))]
    public void SquareStudsStandOnAFlatTopWhereTheStudsAre(string name)
    {
        var shape = BrickLibrary.Get(name);
        if (shape.StudLevels.FirstOrDefault(l => !l.Detail.Sides) is not { } caps) return;
        var flat = shape.StudLevels.Single(l => l.Segments == 0).Mesh;
        // A polygon of n corners is n − 2 triangles; a wall of n sides two a side.
        Assert.Equal(flat.TriangleCount + shape.StudCount * (caps.Segments - 2 + 2 * caps.Segments), caps.Mesh.TriangleCount);
        var (_, flatMax) = flat.Bounds();
        var capTriangles = Enumerable.Range(0, caps.Mesh.TriangleCount).Where(t => caps.Mesh.Positions[caps.Mesh.Indices[3 * t]].Y > flatMax.Y + 1).ToList();
        Assert.Equal(shape.StudCount * (caps.Segments - 2), capTriangles.Count);
        Assert.All(capTriangles, t =>
        {
            Assert.True(Vector3.Normalize(MeshChecks.FaceNormal(caps.Mesh, 3 * t)).Y > 0.99f, "a cap faces up");
            Assert.Equal(flatMax.Y + Studs.Height, caps.Mesh.Positions[caps.Mesh.Indices[3 * t]].Y, 3);
        });
    }

    [Theory]
    [MemberData(nameof(AllShapes))]
    public void LighterStudFormsKeepTheBodyAndDropTriangles(string name)
    {
        var shape = BrickLibrary.Get(name);
        var (fullMin, fullMax) = shape.Mesh.Bounds();
        int previous = shape.Mesh.TriangleCount;
        foreach (var level in shape.StudLevels)
        {
            Assert.True(level.Mesh.TriangleCount < previous, $"studs {level.Segments}: {level.Mesh.TriangleCount} triangles, not fewer than {previous}");
            previous = level.Mesh.TriangleCount;
            var (min, max) = level.Mesh.Bounds();
            Assert.Equal(fullMin, min);
            // Studs stand above the body; without them the top is the body's own.
            Assert.Equal(level.Segments == 0 ? fullMax.Y - Studs.Height : fullMax.Y, max.Y, 3);
            Assert.Equal(fullMax.X, max.X, 3);
            Assert.Equal(fullMax.Z, max.Z, 3);
        }
        Assert.Equal(shape.StudCount > 0 && shape.Kind is not (ShapeKind.Round or ShapeKind.Cone), shape.StudLevels.Count > 0);
    }

    [Theory]
    [MemberData(nameof(AllShapes))]
    public void NormalsAreUnitAndAgreeWithTheirTriangles(string name)
    {
        var mesh = BrickLibrary.Get(name).Mesh;
        Assert.Equal(mesh.Positions.Count, mesh.Normals.Count);
        Assert.Equal(0, mesh.Indices.Count % 3);
        for (int t = 0; t < mesh.Indices.Count; t += 3)
        {
            var face = MeshChecks.FaceNormal(mesh, t);
            Assert.True(face.Length() > 1e-4f, $"degenerate triangle {t / 3}");
            var f = Vector3.Normalize(face);
            for (int k = 0; k < 3; k++)
            {
                var n = mesh.Normals[mesh.Indices[t + k]];
                Assert.InRange(n.Length(), 0.999f, 1.001f);
                Assert.True(Vector3.Dot(n, f) > 0.2f, $"vertex normal of triangle {t / 3} points away from its face");
            }
        }
    }

    [Theory]
    [MemberData(nameof(AllShapes))]
    public void MeshFillsItsFootprintFromTheGroundUp(string name)
    {
        var s = BrickLibrary.Get(name);
        var (min, max) = s.Mesh.Bounds();
        Assert.Equal(0, min.Y, 3);
        Assert.True(max.X - min.X <= s.Width * 20 + 0.01f && max.Z - min.Z <= s.Depth * 20 + 0.01f, "mesh leaves its footprint");
        Assert.Equal(0, (min.X + max.X) / 2, 1);
        Assert.Equal(0, (min.Z + max.Z) / 2, 1);
        // Body height (studs excluded) matches the stated height in plates, within a stud's height.
        Assert.InRange(max.Y, s.HeightUnits - 0.01f, s.HeightUnits + Studs.Height + 0.01f);
        Assert.True(s.Mesh.Positions.Count < 65536, "indices must fit 16 bits");
    }

    [Theory]
    [InlineData("brick_2x4", 8, 80, 40, 24, 16)]
    [InlineData("brick_2x4", 8, 80, 40, 24, 8)]
    [InlineData("brick_2x4", 8, 80, 40, 24, 0)]
    [InlineData("plate_1x1", 1, 20, 20, 8, 16)]
    [InlineData("plate_1x1", 1, 20, 20, 8, 8)]
    [InlineData("tile_1x2", 0, 20, 40, 8, 16)]
    [InlineData("brick_1x8", 8, 20, 160, 24, 16)]
    [InlineData("brick_1x8", 8, 20, 160, 24, 0)]
    public void BoxVolumeAndStudsMatchTheirSize(string name, int studs, float x, float z, float h, int segments)
    {
        var shape = BrickLibrary.Get(name);
        var mesh = segments == Studs.Segments ? shape.Mesh : shape.StudLevels.Single(l => l.Detail == new StudDetail(segments)).Mesh;
        double studVolume = segments == 0 ? 0 : studs * Studs.Height * 0.5 * segments * Studs.Radius * Studs.Radius * Math.Sin(2 * Math.PI / segments);
        Assert.Equal(x * z * h + studVolume, MeshChecks.SignedVolume(mesh), 0);
        int studCaps = 0;
        var (_, max) = mesh.Bounds();
        for (int t = 0; t < mesh.Indices.Count; t += 3)
            if (mesh.Positions[mesh.Indices[t]].Y > h + 1 && Vector3.Normalize(MeshChecks.FaceNormal(mesh, t)).Y > 0.99f) studCaps++;
        Assert.Equal(studs * segments, studCaps);
        Assert.Equal(studs > 0 && segments > 0 ? h + Studs.Height : h, max.Y, 3);
    }

    [Fact]
    public void SlopesFallTowardsTheFront()
    {
        // The 45° slope's sloped face has normal (0, 1, −1)/√2: up and towards −z.
        var mesh = BrickLibrary.Get("slope45_1x2").Mesh;
        bool found = false;
        for (int t = 0; t < mesh.Indices.Count; t += 3)
        {
            var n = Vector3.Normalize(MeshChecks.FaceNormal(mesh, t));
            if (MathF.Abs(n.Y - MathF.Sqrt(0.5f)) < 1e-3f && MathF.Abs(n.Z + MathF.Sqrt(0.5f)) < 1e-3f) found = true;
        }
        Assert.True(found);
        var thirty = BrickLibrary.Get("slope33_1x3").Mesh;
        Assert.Contains(Enumerable.Range(0, thirty.TriangleCount), t =>
        {
            var n = Vector3.Normalize(MeshChecks.FaceNormal(thirty, t * 3));
            return MathF.Abs(MathF.Atan2(-n.Z, n.Y) * 180 / MathF.PI - 33.69f) < 0.1f;
        });
    }
}
