using System.Numerics;
using Zelvo.Engine.Raylib;

namespace Zelvo.Engine.Tests.Rendering;

public class MeshAndTextureTests
{
    [Fact]
    public void Bounds_follow_the_vertices_and_normals_point_out_of_clockwise_faces()
    {
        var mesh = MeshShapes.Box(new Vector3(2, 4, 6));
        Assert.Equal(Vector3.Zero, mesh.Bounds.Center);
        Assert.Equal(new Vector3(2, 4, 6), mesh.Bounds.Size);
        var given = mesh.Normals;
        mesh.RecalculateNormals();
        for (int i = 0; i < given.Length; i++)
            Assert.True(Vector3.Dot(given[i], mesh.Normals[i]) > 0.99f, $"vertex {i}: {given[i]} vs {mesh.Normals[i]}");
        // Every box vertex's normal points away from the centre.
        for (int i = 0; i < mesh.VertexCount; i++)
            Assert.True(Vector3.Dot(mesh.Normals[i], mesh.Vertices[i]) > 0);
    }

    [Fact]
    public void Brick_has_studs_on_top_and_stands_on_zero()
    {
        var brick = MeshShapes.Brick(2, 4, 1f, 16);
        Assert.Equal(0f, brick.Bounds.Min.Y, 5);
        Assert.Equal(MeshShapes.BRICK_HEIGHT + MeshShapes.STUD_HEIGHT, brick.Bounds.Max.Y, 4);
        Assert.Equal(12 + 8 * 16 * 3, brick.Triangles.Length / 3);
    }

    [Fact]
    public void Release_empties_the_mesh_and_renderers_skip_it()
    {
        using var host = new HeadlessHost();
        var node = new SceneNode("n");
        var mesh = MeshShapes.Box(Vector3.One);
        node.AddComponent<MeshFilter>().Mesh = mesh;
        var r = node.AddComponent<MeshRenderer>();
        Assert.NotNull(r.DrawMesh);
        mesh.Release();
        Assert.True(mesh.IsReleased);
        Assert.Equal(0, mesh.VertexCount);
        Assert.Null(r.DrawMesh);
    }

    [Fact]
    public void Renderer_bounds_are_the_mesh_box_in_world_space()
    {
        using var host = new HeadlessHost();
        var parent = new SceneNode("p") { LocalPosition = new Vector3(10, 0, 0), LocalScale = new Vector3(2, 2, 2) };
        var node = new SceneNode("n", parent) { LocalPosition = new Vector3(0, 1, 0) };
        node.LocalEulerAngles = new Vector3(0, 90, 0);
        node.AddComponent<MeshFilter>().Mesh = MeshShapes.Box(new Vector3(1, 2, 4));
        var r = node.AddComponent<MeshRenderer>();
        var b = r.Bounds;
        Assert.Equal(new Vector3(10, 2, 0), b.Center, new VectorTolerance(1e-4f));
        Assert.Equal(new Vector3(8, 4, 2), b.Size, new VectorTolerance(1e-4f)); // turned 90°: x and z swap
        var union = BoundsUtil.Union(new Bounds(Vector3.Zero, Vector3.One), b);
        Assert.Equal(new Vector3(-0.5f, -0.5f, -1f), union.Min, new VectorTolerance(1e-4f));
        Assert.Equal(new Vector3(14, 4, 1), union.Max, new VectorTolerance(1e-4f));
    }

    [Theory]
    [InlineData(100, 1)]
    [InlineData(65535, 1)]
    [InlineData(65536, 2)]
    [InlineData(200_000, 4)]
    public void Big_meshes_split_into_16_bit_chunks_keeping_every_triangle(int vertexCount, int expectedChunks)
    {
        // A strip: triangle k uses vertices k, k+1, k+2, so chunks must repeat the vertices at their seams.
        var tris = new List<int>();
        for (int k = 0; k + 2 < vertexCount; k++) tris.AddRange([k, k + 1, k + 2]);
        var chunks = GpuMesh.Split(vertexCount, tris.ToArray());
        Assert.Equal(expectedChunks, chunks.Count);
        var rebuilt = new List<int>();
        foreach (var (map, indices) in chunks)
        {
            Assert.True(map.Length <= GpuMesh.MAX_CHUNK_VERTICES);
            rebuilt.AddRange(indices.Select(i => map[i]));
        }
        Assert.Equal(tris, rebuilt);
    }

    [Fact]
    public void Out_of_range_indices_are_dropped_with_their_triangle()
    {
        var chunks = GpuMesh.Split(3, [0, 1, 2, 0, 1, 3]);
        Assert.Equal(new ushort[] { 0, 1, 2 }, chunks.Single().Indices);
    }

    [Fact]
    public void Png_round_trip_keeps_pixels_and_y_counts_from_the_bottom()
    {
        var t = new Texture2D(3, 2);
        t.SetPixel(0, 0, Color.Red);    // bottom-left
        t.SetPixel(2, 1, Color.Blue);   // top-right
        t.SetPixel(1, 1, new Color(0, 1, 0, 0.5f));
        Assert.Equal(Color.Blue, t.GetPixel(2, 1));
        // Stored rows run top to bottom: the top-right pixel is in the first row.
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, t.Pixels[8..12]);

        var back = Texture2D.FromImage(t.EncodeToPng());
        Assert.NotNull(back);
        Assert.Equal((3, 2), (back.Width, back.Height));
        Assert.Equal(t.Pixels, back.Pixels);
        Assert.Equal(Color.Red, back.GetPixel(0, 0));
    }

    [Fact]
    public void Undecodable_bytes_leave_the_texture_as_it_was()
    {
        var t = new Texture2D(2, 2);
        Assert.False(t.LoadImage([1, 2, 3, 4, 5]));
        Assert.False(t.LoadImage([]));
        Assert.Equal((2, 2), (t.Width, t.Height));
        Assert.Null(Texture2D.FromImage([0x89, (byte)'P', (byte)'N', (byte)'G', 0, 0, 0, 0, 0]));
    }

    [Fact]
    public void Sprite_size_is_pixels_over_one_hundred_with_the_pivot_centred()
    {
        var sprite = Sprite.Create(new Texture2D(256, 128));
        Assert.Equal(new Vector2(2.56f, 1.28f), sprite.Size);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
        var quad = SpriteRenderer.BuildQuad(sprite);
        Assert.Equal(new Vector3(-1.28f, -0.64f, 0), quad.Bounds.Min, new VectorTolerance(1e-5f));
        Assert.Equal(new Vector3(1.28f, 0.64f, 0), quad.Bounds.Max, new VectorTolerance(1e-5f));
    }

    [Theory]
    [InlineData(false, false, 0f, 0f)]
    [InlineData(true, false, 1f, 0f)]
    [InlineData(false, true, 0f, 1f)]
    [InlineData(true, true, 1f, 1f)]
    public void Flipped_sprites_mirror_their_texture_coordinates(bool flipX, bool flipY, float u, float v)
    {
        var quad = SpriteRenderer.BuildQuad(Sprite.Create(new Texture2D(4, 4)), flipX, flipY);
        // Vertex 0 is the bottom-left corner of the quad.
        Assert.Equal(new Vector2(u, v), quad.Uv[0]);
    }
}
