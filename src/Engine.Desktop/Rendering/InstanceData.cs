using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Desktop.Rendering;

/// <summary>
/// What the scene shaders read per drawn copy. The matrix goes up as System.Numerics lays it
/// out: GLSL reads its rows as columns, which is exactly the transpose GL needs.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct InstanceData
{
    public const int Stride = 112;

    public Matrix4x4 Model;
    public Vector4 Color;
    /// <summary>Texture scale (xy) and offset (zw), engine uv space.</summary>
    public Vector4 UvTransform;
    /// <summary>x: receives shadows, y: lit.</summary>
    public Vector4 Flags;
}
