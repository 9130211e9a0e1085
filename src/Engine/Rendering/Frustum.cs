using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The six planes of what a view-projection matrix sees (a camera's view or a light's box),
/// facing inwards: copies wholly outside are not worth sending to the GPU.
/// </summary>
public readonly struct Frustum
{
    readonly Plane left, right, bottom, top, near, far;

    /// <summary>The volume of a row-vector view-projection whose clip space runs -w..w on every axis (GL's).</summary>
    public Frustum(in Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        // clip = (p, 1) * m: each clip coordinate is a column of m
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        left = Of(w + x);
        right = Of(w - x);
        bottom = Of(w + y);
        top = Of(w - y);
        near = Of(w + z);
        far = Of(w - z);
    }

    /// <summary>Whether any of the sphere at <paramref name="center"/> may lie inside (a sphere near a corner may pass though it is out).</summary>
    public bool Intersects(Vector3 center, float radius) =>
        Inside(left, center, radius) && Inside(right, center, radius) && Inside(bottom, center, radius)
        && Inside(top, center, radius) && Inside(near, center, radius) && Inside(far, center, radius);

    static bool Inside(in Plane p, Vector3 c, float radius) => Vector3.Dot(p.Normal, c) + p.D >= -radius;

    static Plane Of(Vector4 v)
    {
        float length = new Vector3(v.X, v.Y, v.Z).Length();
        // a degenerate matrix culls nothing rather than everything
        return length > 1e-12f ? new Plane(v.X / length, v.Y / length, v.Z / length, v.W / length) : new Plane(0f, 0f, 0f, 1f);
    }
}
