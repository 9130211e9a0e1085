using System.Numerics;
using Engine.Math;

namespace Engine.Rendering;

/// <summary>
/// How crowds and repeated props are drawn cheaply: a copy smaller on screen than
/// <see cref="LowDetailBelowPixels"/> draws its mesh's low-detail form, one smaller than
/// <see cref="LowestDetailBelowPixels"/> its lowest-detail form, and small copies of a
/// mesh drawn many times over lay a blob shadow on the ground under them instead of going
/// through the full shadow pass. Everything else is drawn in full.
/// </summary>
public static class DetailPolicy
{
    /// <summary>Copies whose bounding sphere spans fewer pixels than this across draw their low-detail mesh.</summary>
    public const float LowDetailBelowPixels = 64f;
    /// <summary>Copies whose bounding sphere spans fewer pixels than this across draw their lowest-detail mesh.</summary>
    public const float LowestDetailBelowPixels = 56f;
    /// <summary>A mesh and material drawn at least this many times over counts as repeated.</summary>
    public const int BlobShadowFromCopies = 24;
    /// <summary>Repeated copies up to this radius (world units) get a blob shadow.</summary>
    public const float BlobShadowMaxRadius = 0.6f;
    /// <summary>Copies bigger than this radius (the ground, a long track) are drawn after the rest, so what stands on them hides part of them before it is shaded.</summary>
    public const float DrawnLastFromRadius = 25f;
    /// <summary>A blob is this much wider than the copy's footprint.</summary>
    public const float BlobWidth = 1.5f;

    /// <summary>The blob shadows' look: a soft, unlit, see-through dark.</summary>
    public static readonly Material BlobMaterial = new(new Color(0.05f, 0.07f, 0.12f, 0.38f), SurfaceMode.Transparent) { Name = "Blob Shadow", lit = false };

    /// <summary>Radius of a mesh's bounding sphere once drawn with <paramref name="model"/> (its largest axis scale).</summary>
    public static float WorldRadius(Mesh mesh, in Matrix4x4 model)
    {
        float sx = new Vector3(model.M11, model.M12, model.M13).LengthSquared();
        float sy = new Vector3(model.M21, model.M22, model.M23).LengthSquared();
        float sz = new Vector3(model.M31, model.M32, model.M33).LengthSquared();
        return mesh.Bounds.Extents.Length() * MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
    }

    /// <summary>Half the width of what a copy covers on the ground (its mesh's x and z extents, scaled).</summary>
    public static float Footprint(Mesh mesh, in Matrix4x4 model)
    {
        var e = mesh.Bounds.Extents;
        float x = new Vector3(model.M11, model.M12, model.M13).Length() * e.X;
        float z = new Vector3(model.M31, model.M32, model.M33).Length() * e.Z;
        return MathF.Max(x, z);
    }

    /// <summary>
    /// Pixels across a sphere of <paramref name="radius"/> at <paramref name="depth"/> in front of a
    /// camera whose projection is <paramref name="projection"/>, in a view <paramref name="viewHeight"/> pixels high.
    /// </summary>
    public static float ScreenPixels(float radius, float depth, in Matrix4x4 projection, float viewHeight)
    {
        // perspective projections divide by depth; orthographic ones do not
        bool perspective = projection.M44 == 0f;
        float scale = MathF.Abs(projection.M22) * viewHeight;
        return perspective ? radius * scale / MathF.Max(depth, 1e-3f) : radius * scale;
    }

    public static DetailLevel LevelFor(float pixels) =>
        pixels < LowestDetailBelowPixels ? DetailLevel.Lowest : pixels < LowDetailBelowPixels ? DetailLevel.Low : DetailLevel.Full;

    /// <summary>
    /// Whether a copy lays a blob shadow; such a copy also skips the shadow map where it is lit,
    /// since it is too small and too many to pay for either.
    /// </summary>
    public static bool HasBlobShadow(int copies, float radius) => copies >= BlobShadowFromCopies && radius <= BlobShadowMaxRadius;

    public static bool DrawsLast(float radius) => radius > DrawnLastFromRadius;
}
