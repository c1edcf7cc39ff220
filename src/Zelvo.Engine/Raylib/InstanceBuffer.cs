using System.Numerics;
using Raylib_cs;

namespace Zelvo.Engine.Raylib;

/// <summary>
/// The per-instance model matrices of one camera's instanced draws, in one vertex buffer uploaded once per camera.
/// A draw points attribute locations 3-6 (one matrix row each, advancing per instance) at its batch's slice.
/// </summary>
internal sealed unsafe class InstanceBuffer : IDisposable
{
    private const int GL_FLOAT = 0x1406;
    public const uint FIRST_LOCATION = 3;

    private Matrix4x4[] data = new Matrix4x4[256];
    private uint vbo;
    private int capacityBytes;

    /// <summary>Room for <paramref name="count"/> matrices; fill it, then <see cref="Upload"/>.</summary>
    public Matrix4x4[] Reserve(int count)
    {
        if (data.Length < count) data = new Matrix4x4[Math.Max(count, data.Length * 2)];
        return data;
    }

    public void Upload(int count)
    {
        int bytes = count * sizeof(Matrix4x4);
        fixed (Matrix4x4* p = data)
        {
            if (vbo == 0 || capacityBytes < bytes)
            {
                if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
                capacityBytes = data.Length * sizeof(Matrix4x4);
                vbo = Rlgl.LoadVertexBuffer(p, capacityBytes, true);
            }
            else
            {
                Rlgl.UpdateVertexBuffer(vbo, p, bytes, 0);
            }
        }
    }

    /// <summary>Points a vertex array's instance attributes at the matrices from <paramref name="start"/> on.</summary>
    public void Bind(uint vao, int start)
    {
        Rlgl.EnableVertexArray(vao);
        Rlgl.EnableVertexBuffer(vbo);
        for (uint i = 0; i < 4; i++)
        {
            uint loc = FIRST_LOCATION + i;
            Rlgl.SetVertexAttribute(loc, 4, GL_FLOAT, false, sizeof(Matrix4x4), start * sizeof(Matrix4x4) + (int)i * 16);
            Rlgl.EnableVertexAttribute(loc);
            Rlgl.SetVertexAttributeDivisor(loc, 1);
        }
    }

    public void Dispose()
    {
        if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
        vbo = 0;
    }
}
