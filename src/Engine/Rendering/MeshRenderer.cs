using System.Numerics;
using Engine.Math;
using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>
/// Draws a mesh with a material: a built-in primitive, a mesh file from the content folder,
/// or a mesh set in code. Renderers with the same mesh and shared material form one batch.
/// </summary>
public class MeshRenderer : Renderer
{
    [ContentField] PrimitiveType primitive = PrimitiveType.Cube;
    /// <summary>Content-relative ".obj" path; when set it wins over the primitive.</summary>
    [ContentField] string meshFile = "";
    [ContentField] Mesh? mesh;

    Mesh? resolved;
    internal RenderBatch? batch;
    internal int batchIndex = -1;

    public PrimitiveType Primitive
    {
        get => primitive;
        set
        {
            primitive = value;
            meshFile = "";
            mesh = null;
            MeshChanged();
        }
    }

    public string MeshFile
    {
        get => meshFile;
        set
        {
            meshFile = value ?? "";
            mesh = null;
            MeshChanged();
        }
    }

    /// <summary>The mesh drawn. A mesh file that fails to load falls back to the primitive (the failure is logged).</summary>
    public Mesh Mesh
    {
        get => resolved ??= Resolve();
        set
        {
            mesh = value ?? throw new ArgumentNullException(nameof(value));
            MeshChanged();
        }
    }

    /// <summary>Mesh space to world, as the platform should draw it.</summary>
    public virtual Matrix4x4 DrawMatrix => Transform.LocalToWorld;

    public override Bounds Bounds
    {
        get
        {
            var local = Mesh.Bounds;
            var m = DrawMatrix;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? local.Min.X : local.Max.X, (i & 2) == 0 ? local.Min.Y : local.Max.Y, (i & 4) == 0 ? local.Min.Z : local.Max.Z);
                var w = Vector3.Transform(corner, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    Mesh Resolve()
    {
        if (mesh is not null) return mesh;
        if (meshFile.Length > 0 && MeshLibrary.Load(meshFile, this) is { } loaded) return loaded;
        return PrimitiveMeshes.Get(primitive);
    }

    void MeshChanged()
    {
        resolved = null;
        batch?.World.Rebatch(this);
    }

    private protected override void MaterialChanged() => batch?.World.Rebatch(this);
}
