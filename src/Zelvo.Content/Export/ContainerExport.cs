using System.Numerics;
using Zelvo.Protocol.ModelFiles;

namespace Zelvo.Content.Export;

/// <summary>
/// Writes a model as a package: container nodes (one top-level node per piece, in placement order)
/// and its manifest. A piece of one brick is a mesh node; a piece of several bricks or with decals
/// is a group at the piece's centre whose children are its bricks and decal holders.
/// </summary>
public static class ContainerExport
{
    public static ContainerFile Container(BrickModel model, string fileName)
    {
        var file = new ContainerFile { ModelName = fileName, Version = ContainerFile.ParentRelativeVersion };
        var nodes = new List<ContainerNode>();
        for (int i = 0; i < model.Pieces.Count; i++) nodes.Add(PieceNode(model.Pieces[i], i));
        file.Groups.Add(nodes);
        return file;
    }

    public static ModelInfo Manifest(BrickModel model, Func<string, string> meshFileName) => new()
    {
        timestamp = 0,
        total = model.Pieces.Count,
        brickCount = model.AllBricks.Count(),
        brickList = model.ShapeNames().Select(meshFileName).ToList(),
        materialList = model.ColourNames(),
        textureList = model.SpriteNames(),
    };

    static ContainerNode PieceNode(Piece piece, int index)
    {
        if (piece.Bricks.Count == 1 && piece.Decals.Count == 0)
        {
            var b = piece.Bricks[0];
            return ContainerNode.MeshNode($"{index}_{b.Shape.Name}", TopMatrix(b.Origin, b.Rotation), b.Shape.Name, b.Colour.Name);
        }
        var centre = piece.Centre();
        var children = new List<ContainerNode>();
        foreach (var b in piece.Bricks)
            children.Add(ContainerNode.MeshNode(b.Shape.Name, Matrix(b.Origin - centre, b.Rotation), b.Shape.Name, b.Colour.Name));
        foreach (var d in piece.Decals)
            children.Add(ContainerNode.Group("decal_" + d.Sprite, DecalHolder(d, centre),
                ContainerNode.Sprite(d.Sprite, ModelMatrix.FromTransform(Vector3.Zero, Quaternion.Identity), d.Sprite, d.Sprite)));
        return ContainerNode.Group($"{index}_piece", TopMatrix(centre, Quaternion.Identity), children.ToArray());
    }

    /// <summary>Matrix of a top-level node: the model's presentation turn, then container space. Children stay relative.</summary>
    static float[] TopMatrix(Vector3 brickSpacePosition, Quaternion brickSpaceRotation) =>
        Matrix(Vector3.Transform(brickSpacePosition, Spaces.ContainerTurn), Spaces.ContainerTurn * brickSpaceRotation);

    static float[] Matrix(Vector3 brickSpacePosition, Quaternion brickSpaceRotation) =>
        ModelMatrix.FromTransform(Spaces.ToContainer(brickSpacePosition), Spaces.ToContainer(brickSpaceRotation));

    /// <summary>
    /// The node that carries a sprite: the reader lays a sprite flat in its parent's x-z plane, just
    /// off it towards −y, with the picture's top towards +z. So the holder's −y is the decal's
    /// outward normal and its +z the decal's up, both in container space.
    /// </summary>
    internal static float[] DecalHolder(Decal d, Vector3 pieceCentre)
    {
        var y = -Spaces.ToContainer(d.Normal);
        var z = Spaces.ToContainer(d.Up);
        var x = Vector3.Cross(y, z);
        var basis = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        var q = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
        var position = Spaces.ToContainer(d.Position + d.Normal * 0.3f - pieceCentre);
        return ModelMatrix.FromTransform(position, q);
    }
}
