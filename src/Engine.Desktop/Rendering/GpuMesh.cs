using System.Numerics;
using Raylib_cs;
using EngineMesh = Engine.Rendering.Mesh;

namespace Engine.Desktop.Rendering;

/// <summary>
/// One engine mesh on the GPU: a vertex array with positions, uvs and normals at the fixed
/// attribute locations the scene shaders declare. Triangles are stored with their order
/// flipped, because the engine's front faces wind clockwise and GL's wind counter-clockwise.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    public const int PositionLocation = 0;
    public const int TexCoordLocation = 1;
    public const int NormalLocation = 2;
    const int GlFloat = 0x1406;

    readonly uint positionVbo, uvVbo, normalVbo, indexVbo;

    public uint Vao { get; }
    /// <summary>Indices drawn (indexed meshes) or vertices drawn (meshes too big for 16-bit indices).</summary>
    public int ElementCount { get; }
    public bool Indexed { get; }
    public int LastUsedFrame { get; set; }

    GpuMesh(uint vao, uint p, uint uv, uint n, uint idx, int count, bool indexed)
    {
        Vao = vao;
        positionVbo = p;
        uvVbo = uv;
        normalVbo = n;
        indexVbo = idx;
        ElementCount = count;
        Indexed = indexed;
    }

    public static GpuMesh Upload(EngineMesh mesh)
    {
        int vcount = mesh.Vertices.Count;
        var srcIdx = mesh.Indices;
        bool indexed = vcount <= ushort.MaxValue;
        Vector3[] pos, nrm;
        Vector2[] uv;
        if (indexed)
        {
            pos = new Vector3[vcount];
            nrm = new Vector3[vcount];
            uv = new Vector2[vcount];
            for (int i = 0; i < vcount; i++)
            {
                pos[i] = mesh.Vertices[i];
                nrm[i] = mesh.Normals[i];
                uv[i] = mesh.Uvs[i];
            }
        }
        else
        {
            // 16-bit indices cannot reach every vertex: spell the triangles out instead
            int n = srcIdx.Count;
            pos = new Vector3[n];
            nrm = new Vector3[n];
            uv = new Vector2[n];
            for (int t = 0; t < n; t += 3)
            {
                for (int k = 0; k < 3; k++)
                {
                    int src = srcIdx[t + (k == 0 ? 0 : 3 - k)];
                    pos[t + k] = mesh.Vertices[src];
                    nrm[t + k] = mesh.Normals[src];
                    uv[t + k] = mesh.Uvs[src];
                }
            }
        }

        uint vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        uint p = Buffer(pos, PositionLocation, 3);
        uint u = Buffer(uv, TexCoordLocation, 2);
        uint nb = Buffer(nrm, NormalLocation, 3);
        uint ib = 0;
        int count = pos.Length;
        if (indexed)
        {
            var idx = new ushort[srcIdx.Count];
            for (int t = 0; t < idx.Length; t += 3)
            {
                idx[t] = (ushort)srcIdx[t];
                idx[t + 1] = (ushort)srcIdx[t + 2];
                idx[t + 2] = (ushort)srcIdx[t + 1];
            }
            fixed (ushort* ptr = idx) ib = Rlgl.LoadVertexBufferElement(ptr, idx.Length * sizeof(ushort), false);
            count = idx.Length;
        }
        Rlgl.DisableVertexArray();
        return new GpuMesh(vao, p, u, nb, ib, count, indexed);
    }

    static uint Buffer<T>(T[] data, int location, int components) where T : unmanaged
    {
        uint id;
        fixed (T* ptr = data) id = Rlgl.LoadVertexBuffer(ptr, data.Length * sizeof(T), false);
        Rlgl.SetVertexAttribute((uint)location, components, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute((uint)location);
        return id;
    }

    /// <summary>Draws <paramref name="instances"/> copies; the caller has bound the array and the instance attributes.</summary>
    public void DrawInstanced(int instances)
    {
        if (instances <= 0 || ElementCount == 0) return;
        if (Indexed) Rlgl.DrawVertexArrayElementsInstanced(0, ElementCount, null, instances);
        else Rlgl.DrawVertexArrayInstanced(0, ElementCount, instances);
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexBuffer(positionVbo);
        Rlgl.UnloadVertexBuffer(uvVbo);
        Rlgl.UnloadVertexBuffer(normalVbo);
        if (indexVbo != 0) Rlgl.UnloadVertexBuffer(indexVbo);
        Rlgl.UnloadVertexArray(Vao);
    }
}
