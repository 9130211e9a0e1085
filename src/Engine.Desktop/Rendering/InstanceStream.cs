using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>
/// The frame's instance data in one growing array and one GPU buffer: written on the CPU,
/// uploaded once, then each draw points the mesh's instance attributes at its own range.
/// </summary>
internal sealed unsafe class InstanceStream : IDisposable
{
    public const int TransformLocation = 8;   // a mat4 takes 8..11
    public const int ColorLocation = 12;
    public const int UvLocation = 13;
    public const int FlagsLocation = 14;
    const int GlFloat = 0x1406;

    InstanceData[] data = new InstanceData[256];
    uint vbo;
    int gpuCapacity;

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public ref InstanceData Add()
    {
        if (Count == data.Length) Array.Resize(ref data, data.Length * 2);
        return ref data[Count++];
    }

    public Span<InstanceData> Range(int first, int count) => data.AsSpan(first, count);

    /// <summary>Sends everything written since <see cref="Clear"/> to the GPU.</summary>
    public void Upload()
    {
        if (Count == 0) return;
        if (vbo == 0 || gpuCapacity < Count)
        {
            if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
            gpuCapacity = System.Math.Max(data.Length, 256);
            vbo = Rlgl.LoadVertexBuffer(null, gpuCapacity * InstanceData.Stride, true);
        }
        fixed (InstanceData* p = data) Rlgl.UpdateVertexBuffer(vbo, p, Count * InstanceData.Stride, 0);
    }

    /// <summary>Binds a mesh's array with its instance attributes reading from <paramref name="first"/> on.</summary>
    public void Bind(GpuMesh mesh, int first)
    {
        Rlgl.EnableVertexArray(mesh.Vao);
        Rlgl.EnableVertexBuffer(vbo);
        int baseOffset = first * InstanceData.Stride;
        for (int i = 0; i < 4; i++) Attribute(TransformLocation + i, baseOffset + 16 * i);
        Attribute(ColorLocation, baseOffset + 64);
        Attribute(UvLocation, baseOffset + 80);
        Attribute(FlagsLocation, baseOffset + 96);
    }

    static void Attribute(int location, int offset)
    {
        Rlgl.EnableVertexAttribute((uint)location);
        Rlgl.SetVertexAttribute((uint)location, 4, GlFloat, false, InstanceData.Stride, offset);
        Rlgl.SetVertexAttributeDivisor((uint)location, 1);
    }

    public static void Unbind()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    public void Dispose()
    {
        if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
        vbo = 0;
    }
}
