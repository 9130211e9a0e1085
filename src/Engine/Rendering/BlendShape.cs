using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A named shape a mesh can blend towards. Without vertex morphs the platform shows it as a
/// scale and offset of the whole mesh, reached at weight 100.
/// </summary>
public sealed class BlendShape
{
    public string name = "";
    public Vector3 scale = Vector3.One;
    public Vector3 offset;
    /// <summary>Current weight, 0 (rest) to 100 (full shape).</summary>
    public float weight;
}
