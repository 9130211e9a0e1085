/*
 * Turns weighted blend shapes into one matrix that is applied before the object's transform, so
 * shapes scale and shift the mesh as a whole. Callers reach weights by index, and clips by handles
 * that encode the index; both end in the same range check. The matrix is rebuilt from the list on
 * each read, so weight changes need no notification.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>A mesh renderer with blend-shape weights (0 to 100 is the designed range).</summary>
public sealed class SkinnedMeshRenderer : MeshRenderer
{
    public List<BlendShape> blendShapes = new();

    public int BlendShapeCount => blendShapes.Count;

    public int GetBlendShapeIndex(string name) => blendShapes.FindIndex(s => s.name == name);

    public float GetBlendShapeWeight(int index)
    {
        Check(index);
        return blendShapes[index].weight;
    }

    public void SetBlendShapeWeight(int index, float weight)
    {
        Check(index);
        blendShapes[index].weight = weight;
    }

    void Check(int index)
    {
        // The cast turns a negative index, such as the -1 of a failed name lookup, into a huge
        // number, so one comparison rejects both ends.
        if ((uint)index >= (uint)blendShapes.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"'{Name}' has {blendShapes.Count} blend shapes");
    }

    /// <summary>The blend shapes as one scale-then-offset in mesh space.</summary>
    public Matrix4x4 MorphMatrix
    {
        get
        {
            var scale = Vector3.One;
            var offset = Vector3.Zero;
            for (int i = 0; i < blendShapes.Count; i++)
            {
                var s = blendShapes[i];
                float w = s.weight * 0.01f;
                if (w == 0f) continue;
                // Scales multiply while offsets add: a shape with scale.X 2 at weight 50 gives a
                // factor of 1.5, and two of them 2.25.
                scale *= Vector3.One + (s.scale - Vector3.One) * w;
                offset += s.offset * w;
            }
            return Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(offset);
        }
    }

    public override Matrix4x4 DrawMatrix => MorphMatrix * Transform.LocalToWorld;

    // ---- "blendShape.<name>" for clips ------------------------------------------------------

    const int ShapeBase = 1000;

    public override int FindAnimatedProperty(string name)
    {
        if (name.StartsWith("blendShape.", StringComparison.Ordinal))
        {
            int i = GetBlendShapeIndex(name["blendShape.".Length..]);
            // The handle holds the list position, so reordering or removing shapes makes handles
            // found earlier point at other shapes.
            return i < 0 ? -1 : ShapeBase + i;
        }
        return base.FindAnimatedProperty(name);
    }

    public override float GetAnimatedProperty(int handle) =>
        handle >= ShapeBase ? GetBlendShapeWeight(handle - ShapeBase) : base.GetAnimatedProperty(handle);

    public override void SetAnimatedProperty(int handle, float value)
    {
        if (handle >= ShapeBase) SetBlendShapeWeight(handle - ShapeBase, value);
        else base.SetAnimatedProperty(handle, value);
    }
}
