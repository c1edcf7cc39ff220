using System.Numerics;

namespace Zelvo.Engine.Tests.Rendering;

/// <summary>Merged pieces and faces no one outside the model can see are left out, and drawn again once they can be.</summary>
[Collection(EngineGlobals.Name)]
public class UnseenGeometryTests
{
    private static readonly float Up = MeshShapes.BRICK_HEIGHT;

    /// <summary>A studded brick whose body fills its cells right to their walls, as the content's bricks do.</summary>
    internal static Mesh Snug(int x, int z)
    {
        var mesh = StudCoverTests.Studded(x, z);
        Vector3 inset = new(x * MeshShapes.CELL / 2 - 0.01f, 0, z * MeshShapes.CELL / 2 - 0.01f);
        Vector3 Widen(Vector3 v) => new(
            MathF.Abs(MathF.Abs(v.X) - inset.X) < 1e-4f ? MathF.Sign(v.X) * x * MeshShapes.CELL / 2 : v.X, v.Y,
            MathF.Abs(MathF.Abs(v.Z) - inset.Z) < 1e-4f ? MathF.Sign(v.Z) * z * MeshShapes.CELL / 2 : v.Z);
        foreach (var m in mesh.StudLevels!.Meshes.Append(mesh)) m.Vertices = m.Vertices.Select(Widen).ToArray();
        return mesh;
    }

    private sealed class Model : IDisposable
    {
        private readonly HeadlessHost host = new();
        private readonly Material grey = new(Shaders.UNLIT) { Color = Color.Gray };
        public readonly SceneNode Root = new("model");
        public readonly StaticBatch Batch;

        public Model() => Batch = Root.AddComponent<StaticBatch>();

        public MeshRenderer Piece(Mesh mesh, Vector3 at, Quaternion? turn = null, Material? material = null)
        {
            var n = new SceneNode("p", Root) { LocalPosition = at, LocalRotation = turn ?? Quaternion.Identity };
            n.AddComponent<MeshFilter>().Mesh = mesh;
            var r = n.AddComponent<MeshRenderer>();
            r.SharedMaterial = material ?? grey;
            Batch.Track(r);
            return r;
        }

        public void Settle()
        {
            for (int i = 0; i <= Batch.SettleFrames; i++) Batch.Refresh();
        }

        /// <summary>The body triangles (not studs) of <paramref name="r"/>'s full mesh the merged meshes leave out, by the way their face looks.</summary>
        public List<Vector3> LeftOutFaces(MeshRenderer r)
        {
            var mesh = r.Node.GetComponent<MeshFilter>()!.Mesh!;
            var drawn = Batch.DrawnTriangles(r, mesh)!;
            var studs = StudLayout.For(mesh)!.TrianglesOf(mesh)!;
            var faces = new List<Vector3>();
            for (int k = 0; k < drawn.Length; k++)
            {
                if (drawn[k] || studs[k] >= 0) continue;
                var (a, b, c) = (mesh.Vertices[mesh.Triangles[3 * k]], mesh.Vertices[mesh.Triangles[3 * k + 1]], mesh.Vertices[mesh.Triangles[3 * k + 2]]);
                var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
                faces.Add(new Vector3(MathF.Round(n.X), MathF.Round(n.Y), MathF.Round(n.Z)));
            }
            return faces;
        }

        public void Dispose() => host.Dispose();
    }

    private static readonly Mesh TwoBoxes = MeshShapes.Merge([
        (MeshShapes.Box(new Vector3(MeshShapes.CELL, Up, MeshShapes.CELL)), Matrix4x4.CreateTranslation(0, Up / 2, 0)),
        (MeshShapes.Box(new Vector3(0.4f, 0.4f, 0.4f)), Matrix4x4.CreateTranslation(0, Up + 0.2f, 0))]);

    public static TheoryData<string, int> Above => new()
    {
        // what stands on the brick in the middle, how many triangles of its top are left out
        { "snug", 2 },
        { "quarter turned", 2 },
        { "a little smaller", 0 },
        { "not one convex body", 0 },
        { "nothing", 0 },
    };

    /// <summary>
    /// A 3 × 3 × 3 block of 1 × 1 bricks with the bottom middle one missing, so the brick in the middle is seen
    /// from below: its top is left out only when the brick on it fills its cell right to the walls; its sides,
    /// pressed against such bricks, always; its bottom, looking into the hole, never.
    /// </summary>
    [Theory]
    [MemberData(nameof(Above))]
    public void A_face_is_left_out_only_when_pressed_flat_against_a_neighbour_filling_its_cells(string above, int topLeftOut)
    {
        using var model = new Model();
        var brick = Snug(1, 1);
        float step = MeshShapes.CELL;
        MeshRenderer? middle = null;
        for (int x = -1; x <= 1; x++)
            for (int level = 0; level < 3; level++)
                for (int z = -1; z <= 1; z++)
                {
                    var at = new Vector3(x * step, level * Up, z * step);
                    if ((x, level, z) == (0, 0, 0)) continue;
                    if ((x, level, z) == (0, 1, 0)) middle = model.Piece(brick, at);
                    else if ((x, level, z) != (0, 2, 0)) model.Piece(brick, at);
                    else if (above == "snug") model.Piece(brick, at);
                    else if (above == "quarter turned") model.Piece(brick, at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
                    else if (above == "a little smaller") model.Piece(StudCoverTests.Studded(1, 1), at);
                    else if (above == "not one convex body") model.Piece(TwoBoxes, at);
                }
        // The cells take their width from the stud spacing, which a brick with two studs or more shows.
        model.Piece(Snug(2, 2), new Vector3(4.5f * step, 0, 0));
        model.Settle();
        var faces = model.LeftOutFaces(middle!);
        Assert.True(topLeftOut == faces.Count(n => n == Vector3.UnitY), $"{above}: {faces.Count(n => n == Vector3.UnitY)} triangles of the top left out");
        Assert.Equal(8, faces.Count(n => n.Y == 0));
        Assert.DoesNotContain(-Vector3.UnitY, faces);
        Assert.Equal(0, model.Batch.UnseenPieces);
    }

    /// <summary>
    /// A 3 × 3 × 4 block of 2 × 2 bricks with a room in the middle of its third layer: the brick under the room
    /// is seen from nowhere, the bricks around it show only the faces that look outside.
    /// </summary>
    [Fact]
    public void A_piece_shut_in_is_left_out_whole_until_a_piece_that_closes_it_in_goes()
    {
        using var model = new Model();
        float step = 2 * MeshShapes.CELL;
        var brick = Snug(2, 2);
        var at = new Dictionary<(int, int, int), MeshRenderer>();
        for (int x = -1; x <= 1; x++)
            for (int level = 0; level < 4; level++)
                for (int z = -1; z <= 1; z++)
                    if ((x, level, z) != (0, 2, 0))
                        at[(x, level, z)] = model.Piece(brick, new Vector3(x * step, level * Up, z * step));
        model.Settle();
        var under = at[(0, 1, 0)];
        var side = at[(1, 1, 0)];
        Assert.Equal(1, model.Batch.UnseenPieces);
        Assert.All(model.Batch.DrawnTriangles(under, brick)!, Assert.False);
        // Beside it, only the face looking out along +x is drawn: below, above, inwards and to the sides are bricks.
        var sideFaces = model.LeftOutFaces(side);
        Assert.Equal(10, sideFaces.Count);
        Assert.DoesNotContain(Vector3.UnitX, sideFaces);

        // The roof over the room goes: in that same refresh the brick under it shows its top, and only that.
        at[(0, 3, 0)].Node.SetActive(false);
        model.Batch.Refresh();
        Assert.Equal(0, model.Batch.UnseenPieces);
        var underFaces = model.LeftOutFaces(under);
        Assert.Equal(10, underFaces.Count);
        Assert.DoesNotContain(Vector3.UnitY, underFaces);
        // Its studs stand in the room, open now.
        var studsOfUnder = StudLayout.For(brick)!.TrianglesOf(brick)!;
        var drawnNow = model.Batch.DrawnTriangles(under, brick)!;
        Assert.Equal(studsOfUnder.Count(s => s >= 0), Enumerable.Range(0, drawnNow.Length).Count(k => drawnNow[k] && studsOfUnder[k] >= 0));
        at[(0, 3, 0)].Node.SetActive(true);
        model.Settle();
        Assert.Equal(1, model.Batch.UnseenPieces);

        // Leaving out off: pieces joining afterwards keep everything.
        model.Batch.Enabled = false;
        model.Batch.LeaveOutHidden = false;
        model.Batch.Enabled = true;
        model.Settle();
        Assert.Equal(0, model.Batch.UnseenPieces);
        Assert.All(model.Batch.DrawnTriangles(under, brick)!, Assert.True);
    }

    /// <summary>
    /// The roof brick (another material, so another merged mesh) lands last and shuts the room: the mesh holding
    /// the bricks around the room is built again in a later frame, one in which nothing joins, not in the landing's.
    /// </summary>
    [Fact]
    public void What_a_landing_shuts_in_is_left_out_of_the_other_meshes_in_a_later_frame()
    {
        using var model = new Model();
        float step = 2 * MeshShapes.CELL;
        var brick = Snug(2, 2);
        for (int x = -1; x <= 1; x++)
            for (int level = 0; level < 3; level++)
                for (int z = -1; z <= 1; z++)
                    if ((x, level, z) != (0, 2, 0))
                        model.Piece(brick, new Vector3(x * step, level * Up, z * step));
        for (int x = -1; x <= 1; x++)
            for (int z = -1; z <= 1; z++)
                if ((x, z) != (0, 0))
                    model.Piece(brick, new Vector3(x * step, 3 * Up, z * step));
        model.Settle();
        Assert.Equal(0, model.Batch.LateMeshes);
        Assert.Equal(0, model.Batch.UnseenPieces);

        model.Piece(brick, new Vector3(0, 3 * Up, 0), material: new Material(Shaders.UNLIT) { Color = Color.Red });
        for (int i = 0; i < model.Batch.SettleFrames; i++) model.Batch.Refresh();
        Assert.Equal(0, model.Batch.UnseenPieces);
        model.Batch.Refresh();
        // Joined: the brick under the room is out of sight, its mesh waits.
        Assert.Equal(1, model.Batch.UnseenPieces);
        Assert.Equal(1, model.Batch.LateMeshes);
        model.Batch.Refresh();
        Assert.Equal(0, model.Batch.LateMeshes);
    }
}
