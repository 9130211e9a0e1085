using Engine.Diagnostics;
using EngineMesh = Engine.Rendering.Mesh;

namespace Engine.Desktop.Rendering;

/// <summary>Uploads each engine mesh once and lets go of meshes nothing has drawn for a while.</summary>
internal sealed class GpuMeshCache : IDisposable
{
    const int IdleFramesBeforeUnload = 600;

    readonly Dictionary<EngineMesh, GpuMesh?> meshes = new(ReferenceEqualityComparer.Instance);
    readonly List<EngineMesh> stale = new();
    int frame;

    /// <summary>The GPU copy of a mesh, or null when it could not be uploaded (logged once).</summary>
    public GpuMesh? Get(EngineMesh mesh)
    {
        if (!meshes.TryGetValue(mesh, out var gpu))
        {
            try
            {
                gpu = GpuMesh.Upload(mesh);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, null, $"uploading mesh '{mesh.Name}'");
                gpu = null;
            }
            meshes[mesh] = gpu;
        }
        if (gpu is not null) gpu.LastUsedFrame = frame;
        return gpu;
    }

    public int Count => meshes.Count;

    /// <summary>Called once a frame: meshes from unloaded scenes free their buffers after a while.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 120 != 0) return;
        stale.Clear();
        foreach (var (mesh, gpu) in meshes)
            if (gpu is not null && frame - gpu.LastUsedFrame > IdleFramesBeforeUnload) stale.Add(mesh);
        foreach (var mesh in stale)
        {
            meshes[mesh]!.Dispose();
            meshes.Remove(mesh);
        }
    }

    public void Dispose()
    {
        foreach (var gpu in meshes.Values) gpu?.Dispose();
        meshes.Clear();
    }
}
