using System.Numerics;

namespace Zelvo.Engine.Tests.Rendering;

/// <summary>Leaving out the pieces and faces no one can see changes nothing but a few specks, also the frame a room is opened.</summary>
[Collection(EngineGlobals.Name)]
public class UnseenGeometryWindowTests(WindowFixture fixture) : IClassFixture<WindowFixture>
{
    private const int SIZE = 240;

    /// <summary>
    /// Pixels that differ between everything drawn (<paramref name="all"/>) and what no one sees left out
    /// (<paramref name="leftOut"/>), and how many of them are not a lone speck of <paramref name="all"/> — a
    /// pixel unlike its neighbours where the left-out picture's is like them (a face pressed against a
    /// neighbour, seen edge-on, wins the depth test at the odd pixel of a seam).
    /// </summary>
    private static (int Differing, int NotSpecks) Compare(Texture2D all, Texture2D leftOut)
    {
        int differing = 0, notSpecks = 0;
        for (int y = 0; y < SIZE; y++)
            for (int x = 0; x < SIZE; x++)
            {
                if (BatchPictures.Same(all.GetPixel(x, y), leftOut.GetPixel(x, y))) continue;
                differing++;
                if (x == 0 || y == 0 || x == SIZE - 1 || y == SIZE - 1 || Like(all, x, y) >= 2 || Like(leftOut, x, y) < 2) notSpecks++;
            }
        return (differing, notSpecks);
    }

    /// <summary>How many of the eight neighbours of (x, y) have exactly its colour (a lit face is one even colour here).</summary>
    private static int Like(Texture2D t, int x, int y)
    {
        int n = 0;
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
                if ((dx != 0 || dy != 0) && t.GetPixel(x, y) == t.GetPixel(x + dx, y + dy)) n++;
        return n;
    }

    /// <summary>
    /// A 3 × 3 × 4 block of 2 × 2 bricks (a mirrored root, as the building screens have) with a room in the middle
    /// of its third layer and a brick in the room; the camera looks down on it from the front corner.
    /// </summary>
    [WindowFact]
    public void A_block_with_a_room_draws_the_same_with_what_no_one_sees_left_out_until_the_room_opens()
    {
        var r = fixture.Run(window =>
        {
            var rt = new RenderTexture(SIZE, SIZE, 24);
            var cam = BatchPictures.LitView(rt, new Vector3(4.5f, 7f, -6f), new Vector3(0, 1.5f, 0));
            var (red, white) = BatchPictures.Materials();
            var brick = UnseenGeometryTests.Snug(2, 2);
            var model = new SceneNode("model") { LocalScale = new Vector3(-1, 1, 1) };
            var batch = model.AddComponent<StaticBatch>();
            MeshRenderer? roof = null;
            float step = 2 * MeshShapes.CELL;
            for (int x = -1; x <= 1; x++)
                for (int level = 0; level < 4; level++)
                    for (int z = -1; z <= 1; z++)
                    {
                        if ((x, level, z) == (0, 2, 0)) continue;
                        var n = new SceneNode("p", model) { LocalPosition = new Vector3(x * step, level * MeshShapes.BRICK_HEIGHT, z * step) };
                        n.AddComponent<MeshFilter>().Mesh = brick;
                        var renderer = n.AddComponent<MeshRenderer>();
                        renderer.SharedMaterial = (x + level + z) % 2 == 0 ? red : white;
                        batch.Track(renderer);
                        if ((x, level, z) == (0, 3, 0)) roof = renderer;
                    }
            Texture2D Draw()
            {
                window.RenderCamera(cam);
                return window.ReadPixels(rt);
            }
            (Texture2D Picture, long Triangles) Settled()
            {
                for (int i = 0; i < batch.SettleFrames + 1; i++) Draw();
                long t0 = RenderStats.Triangles;
                var picture = Draw();
                return (picture, RenderStats.Triangles - t0);
            }
            batch.LeaveOutHidden = false;
            var (everything, everythingTriangles) = Settled();
            BatchPictures.Remerge(batch, leaveOutHidden: true);
            var (leftOut, leftOutTriangles) = Settled();
            int unseen = batch.UnseenPieces;

            // The roof over the room goes: what was shut in is drawn in that frame, as when nothing is left out.
            roof!.Node.SetActive(false);
            var opened = Draw();
            int unseenOpened = batch.UnseenPieces;
            BatchPictures.Remerge(batch, leaveOutHidden: false);
            var (openedEverything, _) = Settled();
            rt.Release();
            return (settled: Compare(everything, leftOut), opened: Compare(openedEverything, opened), gone: BatchPictures.Differing(leftOut, opened),
                unseen, unseenOpened, everythingTriangles, leftOutTriangles);
        });
        Assert.Equal((1, 0), (r.unseen, r.unseenOpened));
        Assert.True(r.leftOutTriangles < r.everythingTriangles * 0.6, $"{r.leftOutTriangles} triangles left out against {r.everythingTriangles}");
        // What differs are a few lone specks of the fully drawn picture, no more.
        Assert.True(r.settled.Differing <= 6 && r.settled.NotSpecks == 0, $"settled: {r.settled}");
        Assert.True(r.gone > 50, "the room shows where the roof brick went");
        Assert.True(r.opened.Differing <= 6 && r.opened.NotSpecks == 0, $"the frame the room opened: {r.opened}");
    }
}
