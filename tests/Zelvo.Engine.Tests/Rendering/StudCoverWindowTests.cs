using System.Numerics;

namespace Zelvo.Engine.Tests.Rendering;

/// <summary>Leaving out the studs other pieces hide changes no pixel, also the frame a hiding piece goes.</summary>
[Collection(EngineGlobals.Name)]
public class StudCoverWindowTests(WindowFixture fixture) : IClassFixture<WindowFixture>
{
    private const int SIZE = 240;

    private static int Differing(Texture2D a, Texture2D b)
    {
        int n = 0;
        for (int y = 0; y < SIZE; y++)
            for (int x = 0; x < SIZE; x++)
            {
                Color p = a.GetPixel(x, y), q = b.GetPixel(x, y);
                if (MathF.Abs(p.R - q.R) + MathF.Abs(p.G - q.G) + MathF.Abs(p.B - q.B) > 0.06f) n++;
            }
        return n;
    }

    [WindowFact]
    public void A_packed_stack_draws_merged_without_its_hidden_studs_as_it_does_piece_by_piece()
    {
        var r = fixture.Run(window =>
        {
            var rt = new RenderTexture(SIZE, SIZE, 24);
            var camNode = new SceneNode("cam") { Position = new Vector3(3.5f, 5.5f, -5f) };
            camNode.LookAt(new Vector3(0, 1.2f, 0));
            var cam = camNode.AddComponent<Camera>();
            cam.Orthographic = false;
            cam.ClearFlags = CameraClearFlags.SolidColor;
            cam.BackgroundColor = Color.Black;
            cam.TargetTexture = rt;
            new SceneNode("light") { Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.9f, 0) }.AddComponent<Light>();
            var red = new Material(Shaders.STANDARD) { Color = Color.Red, Glossiness = 0 };
            var white = new Material(Shaders.STANDARD) { Color = Color.White, Glossiness = 0 };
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
            batch.Enabled = false;
            batch.LeaveOutHidden = true;
            batch.Enabled = true;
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
            return (exact: Differing(mergedAll, merged), different: Differing(byPiece, merged), differentWithout: Differing(without, withoutByPiece),
                gone: Differing(merged, without), hidden, hiddenWithout, pieceTriangles, mergedTriangles);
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
