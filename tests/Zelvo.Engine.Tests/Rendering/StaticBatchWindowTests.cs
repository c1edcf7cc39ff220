/*
 * Renders pieces tracked by a StaticBatch into an off-screen target and judges the merging by
 * pixels, counters and mesh revisions. Each test builds its scene inside fixture.Run, draws
 * SettleFrames + 1 times so that the resting pieces merge, then changes something and draws again.
 * The lambda hands its measurements back as a tuple, and the assertions run on that afterwards.
 * RenderStats counters keep running, so a cost is the difference between two readings.
 */
using System.Numerics;

namespace Zelvo.Engine.Tests.Rendering;

/// <summary>Resting pieces are drawn merged, and a piece that changes is drawn as it is now in that very frame.</summary>
[Collection(EngineGlobals.Name)]
public class StaticBatchWindowTests(WindowFixture fixture) : IClassFixture<WindowFixture>
{
    /// <summary>
    /// The target is square, so the 10-unit view gets 20 pixels a unit both ways; At relies on this
    /// to turn world points into pixels.
    /// </summary>
    private const int SIZE = 200;

    private static Camera Camera(RenderTexture target)
    {
        var cam = new SceneNode("cam") { Position = new Vector3(0, 0, -10) }.AddComponent<Camera>();
        // Half the view's height: 5 shows y from −5 to 5, the range At assumes.
        cam.OrthographicSize = 5f;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Black;
        cam.TargetTexture = target;
        return cam;
    }

    /// <summary>The pixel over world point (x, y) of the 10 × 10 view.</summary>
    private static Color At(Texture2D picture, float x, float y) => picture.GetPixel((int)((x + 5) / 10 * SIZE), (int)((y + 5) / 10 * SIZE));

    private static bool Near(Color a, Color b) => MathF.Abs(a.R - b.R) < 0.06f && MathF.Abs(a.G - b.G) < 0.06f && MathF.Abs(a.B - b.B) < 0.06f;

    [WindowFact]
    public void Resting_pieces_draw_merged_and_leave_the_merge_the_frame_they_change()
    {
        var r = fixture.Run(window =>
        {
            var rt = new RenderTexture(SIZE, SIZE, 24);
            var cam = Camera(rt);
            var red = new Material(Shaders.UNLIT) { Color = Color.Red };
            var blue = new Material(Shaders.UNLIT) { Color = Color.Blue };
            var look = new Material(Shaders.UNLIT) { Color = Color.Green };
            // Boxes 0.8 wide on a grid of 1 leave gaps, and a sample at a piece's centre hits that
            // piece alone.
            var mesh = MeshShapes.Box(new Vector3(0.8f, 0.8f, 0.8f));
            // A mirrored model root, as the building screens have: the merged faces must still face the camera.
            var model = new SceneNode("model") { LocalScale = new Vector3(-1, 1, 1) };
            var pieces = new List<MeshRenderer>();
            for (int i = 0; i < 64; i++)
            {
                // Eight to a row: piece 0 sits at (−3.5, −3.5), piece 10 at (−1.5, −2.5). The
                // division i / 8 is whole-number, which gives the row.
                var n = new SceneNode("p" + i, model) { LocalPosition = new Vector3(i % 8 - 3.5f, i / 8 - 3.5f, 0) };
                n.AddComponent<MeshFilter>().Mesh = mesh;
                var renderer = n.AddComponent<MeshRenderer>();
                // Two materials split the 64 pieces into the two merged meshes and two draw calls
                // asserted below.
                renderer.SharedMaterial = i % 2 == 0 ? red : blue;
                pieces.Add(renderer);
            }
            var batch = model.AddComponent<StaticBatch>();
            batch.TrackAll(model);
            Texture2D Draw()
            {
                window.RenderCamera(cam);
                return window.ReadPixels(rt);
            }
            // Taken before the pieces have settled, this is the reference picture for the merged
            // one.
            var first = Draw();
            int drawsBefore = RenderStats.DrawCalls;
            for (int i = 0; i < batch.SettleFrames + 1; i++) Draw();
            int d0 = RenderStats.DrawCalls;
            var merged = Draw();
            int mergedDraws = RenderStats.DrawCalls - d0;
            int mergedCount = batch.MergedCount, meshes = batch.MeshCount;
            bool same = true;
            // Piece i sits at x = −(i % 8 − 3.5) under the mirrored root.
            for (int i = 0; i < 64; i++)
            {
                float x = -(i % 8 - 3.5f), y = i / 8 - 3.5f;
                same &= Near(At(first, x, y), At(merged, x, y)) && Near(At(merged, x, y), i % 2 == 0 ? Color.Red : Color.Blue);
            }
            // Piece 0 takes another look, piece 1 moves up off the grid, piece 2 hides: all seen at once.
            pieces[0].SharedMaterial = look;
            // Local x −2.5 is world x 2.5 under the mirrored root. At y 4.4 the box spans 4.0 to
            // 4.8, clear of the top row, which ends at 3.9, and still inside the view.
            pieces[1].Node.LocalPosition = new Vector3(-2.5f, 4.4f, -3);
            pieces[2].Node.SetActive(false);
            // One draw with no settling: a stale merged mesh would still show the old colour and
            // places.
            var changed = Draw();
            var afterChange = (Look: At(changed, 3.5f, -3.5f), Moved: At(changed, 2.5f, 4.4f), Left: At(changed, 2.5f, -3.5f), Hidden: At(changed, 1.5f, -3.5f));
            // Three pieces changed, so 64 − 3 = 61 stay merged.
            int mergedAfterChange = batch.MergedCount;
            // Put back, they settle and merge again.
            pieces[0].SharedMaterial = red;
            pieces[1].Node.LocalPosition = new Vector3(-2.5f, -3.5f, 0);
            pieces[2].Node.SetActive(true);
            for (int i = 0; i < batch.SettleFrames + 1; i++) Draw();
            var back = Draw();
            int mergedAgain = batch.MergedCount;
            var backColours = (At(back, 3.5f, -3.5f), At(back, 2.5f, -3.5f), At(back, 1.5f, -3.5f));
            rt.Release();
            return (drawsBefore, mergedDraws, mergedCount, meshes, same, afterChange, mergedAfterChange, mergedAgain, backColours);
        });
        Assert.Equal(64, r.mergedCount);
        Assert.Equal(2, r.meshes);
        Assert.Equal(2, r.mergedDraws);
        Assert.True(r.same, "the merged picture differs from the pieces drawn one by one");
        Assert.True(Near(r.afterChange.Look, Color.Green), "the new look shows: " + r.afterChange.Look);
        Assert.True(Near(r.afterChange.Moved, Color.Blue), "the moved piece shows where it went: " + r.afterChange.Moved);
        Assert.True(Near(r.afterChange.Left, Color.Black), "nothing stays where the moved piece was: " + r.afterChange.Left);
        Assert.True(Near(r.afterChange.Hidden, Color.Black), "the hidden piece is gone: " + r.afterChange.Hidden);
        Assert.Equal(61, r.mergedAfterChange);
        Assert.Equal(64, r.mergedAgain);
        Assert.True(Near(r.backColours.Item1, Color.Red) && Near(r.backColours.Item2, Color.Blue) && Near(r.backColours.Item3, Color.Red), "put back: " + r.backColours);
    }

    [WindowFact]
    public void Merged_meshes_stay_small_and_a_joining_piece_rebuilds_one_of_them()
    {
        var r = fixture.Run(window =>
        {
            var rt = new RenderTexture(SIZE, SIZE, 24);
            var cam = Camera(rt);
            var grey = new Material(Shaders.UNLIT) { Color = Color.Gray };
            var mesh = MeshShapes.Brick(2, 2, 1f, 16);
            var flat = MeshShapes.Box(new Vector3(2 * MeshShapes.CELL, MeshShapes.BRICK_HEIGHT, 2 * MeshShapes.CELL));
            mesh.StudLevels = new StudLevels(2 * MeshShapes.STUD_RADIUS, [(0, flat)]);
            var model = new SceneNode("model");
            var batch = model.AddComponent<StaticBatch>();
            // Room for ten pieces a mesh, so 95 pieces need ten meshes and leave space for five
            // more; the late piece can join without an eleventh.
            batch.MaxChunkVertices = 10 * mesh.VertexCount;
            for (int i = 0; i < 95; i++)
            {
                // Ten to a row; the last row is only half filled, which leaves (4.5, 4.5) free for
                // the late piece. The scale of 0.5 halves a stud's diameter from 2 × STUD_RADIUS
                // to STUD_RADIUS, the value asserted for the merged meshes.
                var n = new SceneNode("p" + i, model) { LocalPosition = new Vector3(i % 10 - 4.5f, i / 10 - 4.5f, 0), LocalScale = new Vector3(0.5f) };
                n.AddComponent<MeshFilter>().Mesh = mesh;
                batch.Track(n.AddComponent<MeshRenderer>());
                n.GetComponent<MeshRenderer>()!.SharedMaterial = grey;
            }
            for (int i = 0; i < batch.SettleFrames + 1; i++) window.RenderCamera(cam);
            int meshes = batch.MeshCount;
            var merged = SceneNode.FindNode("model (merged)")!.GetComponentsInChildren<MeshFilter>(false).Select(f => f.Mesh!).ToList();
            // Revisions are noted by position in merged, and the same mesh objects are looked at
            // again later, so a mesh rebuilt in place shows up as a changed number.
            var revisions = merged.Select(m => m.Revision).ToList();
            // One more piece lands.
            var late = new SceneNode("late", model) { LocalPosition = new Vector3(4.5f, 4.5f, 0), LocalScale = new Vector3(0.5f) };
            late.AddComponent<MeshFilter>().Mesh = mesh;
            late.AddComponent<MeshRenderer>().SharedMaterial = grey;
            batch.Track(late.GetComponent<MeshRenderer>()!);
            for (int i = 0; i < batch.SettleFrames + 1; i++) window.RenderCamera(cam);
            int rebuilt = merged.Count(m => m.Revision != revisions[merged.IndexOf(m)]);
            // Every form baked so far counts (a form is baked when first drawn).
            int largest = merged.SelectMany(m => m.StudLevels!.Forms.Select(f => f.Mesh).Append(m)).Max(m => m.VertexCount);
            rt.Release();
            // Far out the merged meshes draw their studless forms, as the pieces would.
            cam.OrthographicSize = 200;
            // With 400 units of height on 200 pixels a unit covers half a pixel, so the flat form
            // listed at 0 is the one drawn.
            long before = RenderStats.Triangles;
            window.RenderCamera(cam);
            long farTriangles = RenderStats.Triangles - before;
            // Distinct leaves one entry only if the merged meshes agree; one without stud levels
            // would add a 0.
            var diameters = merged.Select(m => m.StudLevels?.StudDiameter ?? 0).Distinct().ToList();
            rt.Release();
            // Three indices make a triangle, so 96 flat boxes of 12 triangles give 1152.
            return (meshes, rebuilt, largest, limit: batch.MaxChunkVertices, count: batch.MergedCount, diameters, farTriangles, flatTriangles: 96L * flat.Triangles.Length / 3);
        });
        Assert.Equal(10, r.meshes);
        Assert.Equal(1, r.rebuilt);
        Assert.True(r.largest > 0 && r.largest <= r.limit, $"{r.largest} vertices in one merged mesh");
        Assert.Equal(96, r.count);
        Assert.Equal([MeshShapes.STUD_RADIUS], r.diameters);
        Assert.Equal(r.flatTriangles, r.farTriangles);
    }
}
