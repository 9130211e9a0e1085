using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The live mesh renderers that share one mesh and one material: the platform draws each
/// batch with one instanced call.
/// </summary>
public sealed class RenderBatch
{
    readonly List<MeshRenderer> renderers = new();

    internal RenderBatch(RenderWorld world, Mesh mesh, Material? material)
    {
        World = world;
        Mesh = mesh;
        Material = material;
    }

    internal RenderWorld World { get; }
    public Mesh Mesh { get; }
    /// <summary>Null: the platform's default (white, lit, opaque).</summary>
    public Material? Material { get; }
    public IReadOnlyList<MeshRenderer> Renderers => renderers;
    public int Count => renderers.Count;
    public bool IsTransparent => Material?.IsTransparent ?? false;

    /// <summary>Writes the draw matrices of the first renderers into <paramref name="into"/>; returns how many.</summary>
    public int CopyMatrices(Span<Matrix4x4> into)
    {
        int n = System.Math.Min(into.Length, renderers.Count);
        for (int i = 0; i < n; i++) into[i] = renderers[i].DrawMatrix;
        return n;
    }

    internal void Add(MeshRenderer r)
    {
        r.batch = this;
        r.batchIndex = renderers.Count;
        renderers.Add(r);
    }

    internal void Remove(MeshRenderer r)
    {
        int i = r.batchIndex;
        int last = renderers.Count - 1;
        if (i != last)
        {
            var moved = renderers[last];
            renderers[i] = moved;
            moved.batchIndex = i;
        }
        renderers.RemoveAt(last);
        r.batch = null;
        r.batchIndex = -1;
    }
}
