using System.Numerics;
using Zelvo.Engine;
using Zelvo.Protocol.ModelFiles;
using static Zelvo.Game.Tests.model.ModelFolder;

namespace Zelvo.Game.Tests.model;

[Collection(ModelReaderCollection.Name)]
public sealed class ImportUtilsV2Tests : IDisposable
{
    private readonly ModelFolder f = new();

    public void Dispose() => f.Dispose();

    private static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * MathF.PI / 180f, x * MathF.PI / 180f, z * MathF.PI / 180f);

    [Theory]
    [InlineData("p05.simx", "p05")]
    [InlineData("a.simx.simx", "a")]
    [InlineData("plain", "plain")]
    public void HeaderOnlyGivesAnEmptyTurnedAndScaledRoot(string modelName, string rootName)
    {
        // The root is named after the model name stored in the file, not after the file's path.
        ContainerCodec.WriteFile(f.Dir + "stored-as.simx", new ContainerFile { ModelName = modelName, Version = "101" });
        var root = f.Import(f.Dir + "stored-as.simx")!;

        Assert.Equal(rootName, root.Name);
        Assert.Equal(0, root.ChildCount);
        VectorAssert.Near(Euler(180, -120, 0), root.LocalRotation);
        VectorAssert.Near(new Vector3(0.04f), root.LocalScale);
        VectorAssert.Near(Vector3.Zero, root.LocalPosition);
    }

    [Fact]
    public void NodeTypesBecomeMeshGroupSpriteAndPlainNodes()
    {
        f.WriteMesh("brick_2x4");
        f.WritePng("sticker", 256, 128);
        var path = f.WriteContainer("p01.simx", "101",
        [
            ContainerNode.MeshNode("piece", At(1, 2, 3), "brick_2x4", "red"),
            ContainerNode.Group("group", At(0, 0, 0),
                ContainerNode.Sprite("face", Posed(new Vector3(7, 7, 7), Euler(0, 45, 0), 3), "sticker"),
                new ContainerNode { Name = "marker", Type = 10004, Matrix = At(0, 5, 0) }),
        ]);

        var root = f.Import(path)!;
        Assert.Equal(["piece", "group"], root.Children.Select(c => c.Name));

        var piece = root.GetChild(0);
        VectorAssert.Near(new Vector3(1, 2, 3), piece.LocalPosition);
        var mesh = piece.GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.Equal("brick_2x4", mesh.Name);
        Assert.Equal(3, mesh.Vertices.Length);
        Assert.Equal([0, 1, 2], mesh.Triangles);
        var material = Assert.Single(piece.GetComponent<MeshRenderer>()!.Materials);
        Assert.Same(MaterialLibrary.Get("Materials/red"), material);

        var group = root.GetChild(1);
        Assert.Null(group.GetComponent<MeshFilter>());
        Assert.Null(group.GetComponent<Renderer>());
        Assert.Equal(["face", "marker"], group.Children.Select(c => c.Name));

        // A sprite node's matrix is replaced: fixed offset, flat turn, scale 18.
        var face = group.GetChild(0);
        var sprite = face.GetComponent<SpriteRenderer>()!.Sprite!;
        Assert.Equal(256, sprite.Rect.Width);
        Assert.Equal(128, sprite.Rect.Height);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
        Assert.Equal(100f, sprite.PixelsPerUnit);
        Assert.Equal(new Vector2(2.56f, 1.28f), sprite.Size);
        VectorAssert.Near(new Vector3(0, -0.01f, 0), face.LocalPosition);
        VectorAssert.Near(Euler(90, 0, 0), face.LocalRotation);
        VectorAssert.Near(new Vector3(18), face.LocalScale);

        var marker = group.GetChild(1);
        Assert.DoesNotContain(marker.Components, c => c is Renderer or MeshFilter);
        VectorAssert.Near(new Vector3(0, 5, 0), marker.LocalPosition);
    }

    [Fact]
    public void MatrixScaleDoesNotReachTheNode()
    {
        f.WriteMesh("m");
        var turn = Euler(10, 20, 30);
        var root = f.Import(f.WriteContainer("s.simx", "101", [ContainerNode.MeshNode("big", Posed(new Vector3(1, 0, 0), turn, 4), "m", "red")]))!;
        var node = root.GetChild(0);
        Assert.Equal(Vector3.One, node.LocalScale);
        VectorAssert.Near(turn, node.LocalRotation);
        VectorAssert.Near(new Vector3(1, 0, 0), node.LocalPosition);
    }

    [Fact]
    public void GroupsAttachToTheRootInFileOrder()
    {
        var path = f.WriteContainer("g.simx", "101",
            [new ContainerNode { Name = "a", Type = 0, Matrix = At(0, 0, 0) }, new ContainerNode { Name = "b", Type = 0, Matrix = At(0, 0, 0) }],
            [],
            [new ContainerNode { Name = "c", Type = 0, Matrix = At(0, 0, 0) }]);
        Assert.Equal(["a", "b", "c"], f.Import(path)!.Children.Select(c => c.Name));
    }

    [Fact]
    public void NodesNamingOneMeshShareItAndTheCacheIsEmptiedAfterwards()
    {
        f.WriteMesh("shared");
        var path = f.WriteContainer("c.simx", "101",
        [
            ContainerNode.MeshNode("one", At(0, 0, 0), "shared", "red"),
            ContainerNode.MeshNode("two", At(1, 0, 0), "shared", "blue"),
        ]);
        var root = f.Import(path)!;
        var m1 = root.GetChild(0).GetComponent<MeshFilter>()!.SharedMesh;
        var m2 = root.GetChild(1).GetComponent<MeshFilter>()!.SharedMesh;
        Assert.NotNull(m1);
        Assert.Same(m1, m2);
        Assert.Empty(ImportUtilsV2.GetInstance().meshMap);
        Assert.Equal("101", ImportUtilsV2.GetInstance().version);

        // A second import reads the file again: meshes are not kept from one model to the next.
        var again = f.Import(path)!;
        Assert.NotSame(m1, again.GetChild(0).GetComponent<MeshFilter>()!.SharedMesh);
    }

    [Fact]
    public void MissingMeshLeavesTheNodeBareAndItsChildrenAreStillRead()
    {
        using var log = new LogCapture();
        var path = f.WriteContainer("x.simx", "101",
        [
            ContainerNode.MeshNode("holder", At(0, 0, 0), "absent", "red",
                new ContainerNode { Name = "kid", Type = 0, Matrix = At(0, 1, 0) }),
            ContainerNode.MeshNode("again", At(0, 0, 0), "absent", "red"),
            new ContainerNode { Name = "after", Type = 0, Matrix = At(0, 0, 0) },
        ]);
        var root = f.Import(path)!;
        Assert.Equal(["holder", "again", "after"], root.Children.Select(c => c.Name));
        var holder = root.GetChild(0);
        Assert.Null(holder.GetComponent<MeshFilter>());
        Assert.Null(holder.GetComponent<MeshRenderer>());
        Assert.Equal("kid", Assert.Single(holder.Children).Name);
        Assert.Equal(2, log.Lines.Count(l => l.Contains("NULL") && l.Contains("absent")));
    }

    [Fact]
    public void ImportedPiecesAndTheirCopiesAreEachDrawnOnce()
    {
        f.WriteMesh("m");
        var root = f.Import(f.WriteContainer("d.simx", "101",
            [ContainerNode.MeshNode("a", At(0, 0, 0), "m", "red"), ContainerNode.MeshNode("b", At(1, 0, 0), "m", "red")]))!;
        var pieces = root.GetComponentsInChildren<MeshRenderer>();
        // The building screen places copies of the pieces: they must be listed for the cameras too.
        var copy = SceneNode.Instantiate(root.GetChild(0), root);
        var copyRenderer = copy.GetComponent<MeshRenderer>()!;

        var listed = Renderer.Active.Where(r => r.Node.IsChildOf(root)).ToList();
        Assert.Equal(3, listed.Count);
        Assert.Equal(3, listed.Distinct().Count());
        Assert.Contains(copyRenderer, listed);
        Assert.All(pieces, p => Assert.Contains(p, listed));

        copy.SetActive(false);
        Assert.DoesNotContain(copyRenderer, Renderer.Active);
        copy.SetActive(true);
        Assert.Single(Renderer.Active, r => r == copyRenderer);
    }

    [Fact]
    public void UnknownMaterialGetsTheFallbackLook()
    {
        f.WriteMesh("m");
        var root = f.Import(f.WriteContainer("u.simx", "101", [ContainerNode.MeshNode("n", At(0, 0, 0), "m", "no-such-material")]))!;
        var material = Assert.Single(root.GetChild(0).GetComponent<MeshRenderer>()!.Materials);
        Assert.True(material.IsFallback);
    }

    [Theory]
    [InlineData("101")]
    [InlineData("100")]
    [InlineData("")]
    public void VersionDecidesWhetherDeeperTransformsAreParentRelative(string version)
    {
        var parentTurn = Euler(0, 90, 0);
        var path = f.WriteContainer("v.simx", version,
        [
            ContainerNode.Group("parent", Posed(new Vector3(1, 0, 0), parentTurn),
                new ContainerNode { Name = "child", Type = 0, Matrix = At(0, 0, 2) }),
        ]);
        var root = f.Import(path)!;
        var parent = root.GetChild(0);
        var child = parent.GetChild(0);

        // Directly under the root both forms agree.
        VectorAssert.Near(new Vector3(1, 0, 0), parent.LocalPosition);
        VectorAssert.Near(parentTurn, parent.LocalRotation);

        Vector3 childInModel = root.InverseTransformPoint(child.Position);
        if (version == "101")
        {
            VectorAssert.Near(new Vector3(0, 0, 2), child.LocalPosition);
            VectorAssert.Near(new Vector3(1, 0, 0) + Vector3.Transform(new Vector3(0, 0, 2), parentTurn), childInModel);
        }
        else
        {
            VectorAssert.Near(new Vector3(0, 0, 2), childInModel);
            VectorAssert.Near(Quaternion.Identity, Quaternion.Inverse(root.Rotation) * child.Rotation);
        }
    }

    [Fact]
    public void TruncatedContainerKeepsTheNodesReadSoFar()
    {
        f.WriteMesh("m");
        var path = f.WriteContainer("t.simx", "101",
        [
            ContainerNode.MeshNode("first", At(0, 0, 0), "m", "red"),
            ContainerNode.MeshNode("second", At(1, 1, 1), "m", "red"),
        ]);
        byte[] bytes = File.ReadAllBytes(path);
        File.WriteAllBytes(path, bytes[..^3]); // into "second"'s material name

        using var log = new LogCapture();
        var root = f.Import(path)!;
        Assert.Equal(["first", "second"], root.Children.Select(c => c.Name));
        Assert.NotNull(root.GetChild(0).GetComponent<MeshFilter>());
        // The cut record keeps its transform but gets no mesh.
        VectorAssert.Near(new Vector3(1, 1, 1), root.GetChild(1).LocalPosition);
        Assert.Null(root.GetChild(1).GetComponent<MeshFilter>());
        Assert.Contains(log.Lines, l => l.Contains("container body"));
        Assert.Empty(ImportUtilsV2.GetInstance().meshMap);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x7F, 1, 2 })]
    public void MissingOrHeaderlessContainerReadsNoModel(byte[]? content)
    {
        string path = f.Dir + "broken.simx";
        if (content is not null) File.WriteAllBytes(path, content);
        Assert.Null(f.Import(path));
    }

    [Fact]
    public void SpriteNamesThatLeaveTheFolderAreNotRead()
    {
        string outside = Directory.CreateTempSubdirectory("zelvo-outside").FullName;
        try
        {
            File.WriteAllBytes(Path.Combine(outside, "secret.png"), new Texture2D(4, 4).EncodeToPng());
            string relative = Path.GetRelativePath(f.Dir, Path.Combine(outside, "secret"));
            var root = f.Import(f.WriteContainer("p.simx", "101", [ContainerNode.Sprite("s", At(0, 0, 0), relative)]))!;
            var renderer = root.GetChild(0).GetComponent<SpriteRenderer>()!;
            Assert.Null(renderer.Sprite);
            VectorAssert.Near(new Vector3(18), root.GetChild(0).LocalScale);
        }
        finally
        {
            Directory.Delete(outside, true);
        }
    }

    [Fact]
    public void MissingSpriteImageShowsNothing()
    {
        var root = f.Import(f.WriteContainer("p.simx", "101", [ContainerNode.Sprite("s", At(3, 3, 3), "nowhere")]))!;
        var node = root.GetChild(0);
        Assert.Null(node.GetComponent<SpriteRenderer>()!.Sprite);
        VectorAssert.Near(new Vector3(0, -0.01f, 0), node.LocalPosition);
    }
}
