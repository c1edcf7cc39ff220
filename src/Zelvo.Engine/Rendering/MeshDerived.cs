using System.Runtime.CompilerServices;

namespace Zelvo.Engine;

/// <summary>
/// Something worked out from a mesh's geometry, kept beside the mesh for as long as the mesh lives and good
/// until the mesh's vertices or triangles change (its revision moves on).
/// </summary>
internal sealed class MeshDerived<T>
{
    private sealed class Holder(T value, int revision)
    {
        public readonly T Value = value;
        public readonly int Revision = revision;
    }

    private readonly ConditionalWeakTable<Mesh, Holder> held = new();

    /// <summary>What was kept for <paramref name="mesh"/> at its current revision.</summary>
    public bool TryGet(Mesh mesh, out T value)
    {
        if (held.TryGetValue(mesh, out var h) && h.Revision == mesh.Revision)
        {
            value = h.Value;
            return true;
        }
        value = default!;
        return false;
    }

    /// <summary>Keeps <paramref name="value"/> for <paramref name="mesh"/> as it is now.</summary>
    public void Keep(Mesh mesh, T value) => held.AddOrUpdate(mesh, new Holder(value, mesh.Revision));
}
