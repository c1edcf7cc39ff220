using System.Numerics;

namespace Zelvo.Engine.Tests.Rendering;

/// <summary>Leaving out the studs other pieces hide changes no pixel, also the frame a hiding piece goes.</summary>
[Collection(EngineGlobals.Name)]
public class StudCoverWindowTests(WindowFixture fixture) : IClassFixture<WindowFixture>
{
    private const int SIZE = 240;

    [WindowFact]
    public void A_packed_stack_draws_merged_without_its_hidden_studs_as_it_does_piece_by_piece()
    {
        var r = fixture.Run(window =>
        {
            var rt = new RenderTexture(SIZE, SIZE, 24);
            var cam = BatchPictures.LitView(rt, new Vector3(3.5f, 5.5f, -5f), new Vector3(0, 1.2f, 0));
            var (red, white) = BatchPictures.Materials();
            var brick = StudCoverTests.Studded(2, 2);
            // A mirrored root, as the building screens have.
            var model = new SceneNode("model") { LocalScale = new Vector3(-1, 1, 1) };
            var batch = model.AddComponent<StaticBatch>();
            MeshRenderer? front = null;
            float step = 2 * MeshShapes.CELL;
            for (int level = 0; level < 3; level++)
                for (int i = 0; i < 9; i++)
                {
                    // The top layer leaves one place empty and one brick half a cell aside.
                    if (level == 2 && i == 4) continue;
                    float shift = level == 2 && i == 0 ? MeshShapes.CELL / 2 : 0;
                    var n = new SceneNode("p", model) { LocalPosition = new Vector3((i % 3 - 1) * step + shift, level * MeshShapes.BRICK_HEIGHT, (i / 3 - 1) * step) };
                    n.AddComponent<MeshFilter>().Mesh = brick;
                    var renderer = n.AddComponent<MeshRenderer>();
                    renderer.SharedMaterial = (level + i) % 2 == 0 ? red : white;
                    batch.Track(renderer);
                    if (level == 2 && i == 1) front = renderer;
                }
            Texture2D Draw()
            {
                window.RenderCamera(cam);
                return window.ReadPixels(rt);
            }
            long t0 = RenderStats.Triangles;
            var byPiece = Draw();
            long pieceTriangles = RenderStats.Triangles - t0;
            // Merged with every stud first, then again leaving out the hidden ones.
            batch.LeaveOutHidden = false;
            for (int i = 0; i < batch.SettleFrames + 1; i++) Draw();
            var mergedAll = Draw();
            BatchPictures.Remerge(batch, leaveOutHidden: true);
            for (int i = 0; i < batch.SettleFrames + 1; i++) Draw();
            t0 = RenderStats.Triangles;
            var merged = Draw();
            long mergedTriangles = RenderStats.Triangles - t0;
            int hidden = batch.HiddenStuds;

            // The top brick at the front goes: the studs under it are drawn in that frame.
            front!.Node.SetActive(false);
            var without = Draw();
            int hiddenWithout = batch.HiddenStuds;
            batch.Enabled = false;
            var withoutByPiece = Draw();
            rt.Release();
            return (exact: BatchPictures.Differing(mergedAll, merged), different: BatchPictures.Differing(byPiece, merged), differentWithout: BatchPictures.Differing(without, withoutByPiece),
                gone: BatchPictures.Differing(merged, without), hidden, hiddenWithout, pieceTriangles, mergedTriangles);
        });
        // Under 9 + 8 bricks of the upper layers: the middle layer's empty place and half of the shifted brick's
        // studs are not hidden.
        Assert.Equal(4 * 9 + 4 * 7 + 2, r.hidden);
        Assert.Equal(r.hidden - 4, r.hiddenWithout);
        Assert.True(r.mergedTriangles < r.pieceTriangles * 0.7, $"{r.mergedTriangles} triangles merged against {r.pieceTriangles}");
        Assert.Equal(0, r.exact);
        // Merging alone moves a few stud edges by a pixel (the placement is applied before the upload).
        Assert.True(r.different <= 60, $"{r.different} pixels differ between merged and piece-by-piece drawing");
        Assert.True(r.gone > 50, "the brick that went is gone from the picture");
        Assert.True(r.differentWithout <= 60, $"{r.differentWithout} pixels differ in the frame a brick left");
    }
}
