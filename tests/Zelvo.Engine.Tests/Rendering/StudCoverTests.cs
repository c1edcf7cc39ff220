using System.Numerics;

namespace Zelvo.Engine.Tests.Rendering;

/// <summary>Studs that another merged piece's body holds are found, left out, and given back when that piece goes.</summary>
[Collection(EngineGlobals.Name)]
public class StudCoverTests
{
    /// <summary>A studded brick with a flat form, as the content's shapes come: studs up, or down as in container space.</summary>
    internal static Mesh Studded(int x, int z, bool upsideDown = false)
    {
        var mesh = MeshShapes.Brick(x, z, 1f, 16);
        var flat = MeshShapes.Box(new Vector3(x * MeshShapes.CELL - 0.02f, MeshShapes.BRICK_HEIGHT, z * MeshShapes.CELL - 0.02f));
        flat.Vertices = flat.Vertices.Select(v => v + new Vector3(0, MeshShapes.BRICK_HEIGHT / 2, 0)).ToArray();
        var eight = MeshShapes.Brick(x, z, 1f, 8);
        if (upsideDown)
            foreach (var m in new[] { mesh, flat, eight }) m.Vertices = m.Vertices.Select(v => new Vector3(v.X, -v.Y, -v.Z)).ToArray();
        mesh.StudLevels = new StudLevels(2 * MeshShapes.STUD_RADIUS, [(8, eight), (0, flat)]);
        return mesh;
    }

    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(2, 2, false)]
    [InlineData(2, 4, true)]
    public void Every_form_names_each_stud_by_its_own_triangles(int x, int z, bool upsideDown)
    {
        var mesh = Studded(x, z, upsideDown);
        var layout = StudLayout.For(mesh)!;
        Assert.Equal(x * z, layout.Studs.Length);
        foreach (var form in new[] { mesh, mesh.StudLevels!.Forms[0].Mesh })
        {
            var studOf = layout.TrianglesOf(form)!;
            var perStud = studOf.Where(s => s >= 0).GroupBy(s => s).Select(g => g.Count()).ToList();
            // Each stud: its side wall (two triangles a segment) and its cap (one a segment), nothing of the body.
            int segments = form == mesh ? 16 : 8;
            Assert.Equal(x * z, perStud.Count);
            Assert.All(perStud, n => Assert.Equal(3 * segments, n));
            Assert.Equal(12, studOf.Count(s => s < 0));
        }
        // A stud's box stands on the top face and spans its round.
        var box = layout.Studs[0];
        Assert.Equal(2 * MeshShapes.STUD_RADIUS, box.Max.X - box.Min.X, 3);
        Assert.Equal(MeshShapes.STUD_HEIGHT, box.Max.Y - box.Min.Y, 3);
    }

    [Fact]
    public void A_mesh_without_lighter_forms_has_no_layout()
    {
        Assert.Null(StudLayout.For(MeshShapes.Brick(2, 2)));
    }

    [Fact]
    public void Only_a_convex_body_is_taken_as_surely_solid()
    {
        var brick = SolidBody.For(Studded(2, 2))!;
        Assert.True(brick.Holds(new Vector3(0.3f, 0.5f, -0.3f)));
        Assert.True(brick.Holds(new Vector3(0, MeshShapes.BRICK_HEIGHT, 0)), "a point on the top face");
        Assert.False(brick.Holds(new Vector3(0, MeshShapes.BRICK_HEIGHT + 0.1f, 0)), "a point where a stud stands");
        Assert.False(brick.Holds(new Vector3(0.9f, 0.5f, 0)));
        var twoBoxes = MeshShapes.Merge([
            (MeshShapes.Box(Vector3.One), Matrix4x4.Identity),
            (MeshShapes.Box(Vector3.One), Matrix4x4.CreateTranslation(1, 1, 0))]);
        Assert.Null(SolidBody.For(twoBoxes));
        Assert.Null(SolidBody.For(MeshShapes.Brick(1, 1)));
    }

    /// <summary>Columns of two pieces: what the upper one does to the lower one's studs.</summary>
    [Fact]
    public void Merged_pieces_hide_the_studs_their_bodies_hold_and_give_them_back_when_they_leave()
    {
        using var host = new HeadlessHost();
        var grey = new Material(Shaders.UNLIT) { Color = Color.Gray };
        var model = new SceneNode("model");
        var batch = model.AddComponent<StaticBatch>();
        MeshRenderer Piece(Mesh mesh, Vector3 at, int layer = 0)
        {
            var n = new SceneNode("p", model) { LocalPosition = at, Layer = layer };
            n.AddComponent<MeshFilter>().Mesh = mesh;
            var r = n.AddComponent<MeshRenderer>();
            r.SharedMaterial = grey;
            batch.Track(r);
            return r;
        }
        var brick = Studded(2, 2);
        float up = MeshShapes.BRICK_HEIGHT;
        var twoBoxes = MeshShapes.Merge([
            (MeshShapes.Box(new Vector3(1.58f, up, 1.58f)), Matrix4x4.CreateTranslation(0, up / 2, 0)),
            (MeshShapes.Box(new Vector3(0.4f, 0.4f, 0.4f)), Matrix4x4.CreateTranslation(0, up + 0.2f, 0))]);
        // Right on top: all four; half a cell aside: the two under it; a body that is not one convex solid,
        // or on another layer: none.
        Piece(brick, new Vector3(0, 0, 0));
        var onTop = Piece(brick, new Vector3(0, up, 0));
        Piece(brick, new Vector3(4, 0, 0));
        var aside = Piece(brick, new Vector3(4 + MeshShapes.CELL / 2, up, 0));
        Piece(brick, new Vector3(8, 0, 0));
        Piece(twoBoxes, new Vector3(8, up, 0));
        Piece(brick, new Vector3(12, 0, 0));
        Piece(brick, new Vector3(12, up, 0), layer: 3);
        void Settle()
        {
            for (int i = 0; i <= batch.SettleFrames; i++) batch.Refresh();
        }
        Settle();
        Assert.Equal(8, batch.MergedCount);
        Assert.Equal(6, batch.HiddenStuds);

        onTop.Node.SetActive(false);
        batch.Refresh();
        Assert.Equal(2, batch.HiddenStuds);
        onTop.Node.SetActive(true);
        Settle();
        Assert.Equal(6, batch.HiddenStuds);

        aside.Node.LocalPosition += new Vector3(0, 0, 3);
        batch.Refresh();
        Assert.Equal(4, batch.HiddenStuds);
        aside.Node.LocalPosition -= new Vector3(0, 0, 3);
        Settle();
        Assert.Equal(6, batch.HiddenStuds);

        batch.Clear();
        Assert.Equal(0, batch.HiddenStuds);
    }

    /// <summary>A room of 2 × 2 bricks: floor, walls and roof, one brick standing on the floor inside.</summary>
    [Fact]
    public void Studs_shut_in_on_every_side_are_hidden_until_a_piece_of_the_room_goes()
    {
        using var host = new HeadlessHost();
        var grey = new Material(Shaders.UNLIT) { Color = Color.Gray };
        var model = new SceneNode("model");
        var batch = model.AddComponent<StaticBatch>();
        var brick = Studded(2, 2);
        float step = 2 * MeshShapes.CELL, up = MeshShapes.BRICK_HEIGHT;
        MeshRenderer Piece(int x, int level, int z)
        {
            var n = new SceneNode("p", model) { LocalPosition = new Vector3(x * step, level * up, z * step) };
            n.AddComponent<MeshFilter>().Mesh = brick;
            var r = n.AddComponent<MeshRenderer>();
            r.SharedMaterial = grey;
            batch.Track(r);
            return r;
        }
        // Floor and roof 3 × 3, walls around an empty middle; the roof stands a brick above the inner brick's studs.
        MeshRenderer? roofMiddle = null, wall = null;
        for (int x = -1; x <= 1; x++)
            for (int z = -1; z <= 1; z++)
            {
                Piece(x, 0, z);
                if (x != 0 || z != 0) Piece(x, 1, z);
                if (x != 0 || z != 0)
                {
                    var side = Piece(x, 2, z);
                    if (x == 0) wall = side;
                }
                var roof = Piece(x, 3, z);
                if (x == 0 && z == 0) roofMiddle = roof;
            }
        Piece(0, 1, 0);
        void Settle()
        {
            for (int i = 0; i <= batch.SettleFrames; i++) batch.Refresh();
        }
        Settle();
        // The inner brick's four studs are under nothing, but shut in.
        Assert.Equal(4, batch.EnclosedStuds);
        roofMiddle!.Node.SetActive(false);
        batch.Refresh();
        Assert.Equal(0, batch.EnclosedStuds);
        roofMiddle.Node.SetActive(true);
        Settle();
        Assert.Equal(4, batch.EnclosedStuds);
        // A hole in the wall beside the studs opens the room too.
        wall!.Node.SetActive(false);
        batch.Refresh();
        Assert.Equal(0, batch.EnclosedStuds);
    }
}
