using System.Numerics;
using Engine.Math;
using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>
/// Triangle mesh in the engine's left-handed space. Each triangle (a, b, c) has
/// cross(b - a, c - a) pointing out of the front face (clockwise seen from the front).
/// Shared and immutable once built: renderers batch by mesh identity.
/// </summary>
public sealed class Mesh : Asset
{
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices, PrimitiveType? primitive = null)
    {
        if (normals.Length != vertices.Length || uvs.Length != vertices.Length)
            throw new ArgumentException($"mesh '{name}': normals and uvs need one entry per vertex");
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"mesh '{name}': index count {indices.Length} is not a multiple of 3");
        foreach (var i in indices)
        {
            if ((uint)i >= (uint)vertices.Length)
                throw new ArgumentException($"mesh '{name}': index {i} is outside the {vertices.Length} vertices");
        }
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Primitive = primitive;
        Bounds = ComputeBounds(vertices);
    }

    public IReadOnlyList<Vector3> Vertices { get; }
    public IReadOnlyList<Vector3> Normals { get; }
    public IReadOnlyList<Vector2> Uvs { get; }
    public IReadOnlyList<int> Indices { get; }
    public int TriangleCount => Indices.Count / 3;

    /// <summary>Set on the built-in meshes, so a platform may use its own generator for them.</summary>
    public PrimitiveType? Primitive { get; }

    /// <summary>Box around the vertices, in the mesh's own space.</summary>
    public Bounds Bounds { get; }

    /// <summary>
    /// The form to draw at a level of detail: fewer facets for the round built-in meshes, the
    /// mesh itself otherwise (and at <see cref="DetailLevel.Full"/>).
    /// </summary>
    public Mesh AtDetail(DetailLevel level) => level switch
    {
        DetailLevel.Low => lowDetail ??= BuiltIn is { } p ? PrimitiveMeshes.AtDetail(p, DetailLevel.Low) : this,
        DetailLevel.Lowest => lowestDetail ??= BuiltIn is { } p ? PrimitiveMeshes.AtDetail(p, DetailLevel.Lowest) : this,
        _ => this,
    };

    Mesh? lowDetail, lowestDetail;

    // the shared full-detail built-in mesh this is, if it is one: coarser forms are their own
    PrimitiveType? BuiltIn => Primitive is { } p && ReferenceEquals(this, PrimitiveMeshes.Get(p)) ? p : null;

    /// <summary>The shared built-in mesh of a primitive type.</summary>
    public static Mesh Of(PrimitiveType type) => PrimitiveMeshes.Get(type);

    static Bounds ComputeBounds(Vector3[] v)
    {
        if (v.Length == 0) return default;
        var min = v[0];
        var max = v[0];
        for (int i = 1; i < v.Length; i++)
        {
            min = Vector3.Min(min, v[i]);
            max = Vector3.Max(max, v[i]);
        }
        return Bounds.FromMinMax(min, max);
    }
}
