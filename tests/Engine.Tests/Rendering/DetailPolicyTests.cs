/*
 * Checks the coarser meshes and the rules that decide when to use them. One test compares the
 * full, low and lowest forms of built-in meshes by vertex count, triangle count and bounds. The
 * others give DetailPolicy sizes, depths and copy counts and expect a detail level or a blob
 * shadow. No host is needed, because meshes come straight from Mesh.Of and the policy takes plain
 * numbers.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class DetailPolicyTests
{
    [Theory]
    [InlineData(PrimitiveType.Sphere, true)]
    [InlineData(PrimitiveType.Capsule, true)]
    [InlineData(PrimitiveType.Cylinder, true)]
    [InlineData(PrimitiveType.Cube, false)]
    [InlineData(PrimitiveType.Plane, false)]
    public void Round_built_in_meshes_have_coarser_forms_of_about_the_same_size(PrimitiveType type, bool coarser)
    {
        var full = Mesh.Of(type);
        var low = full.AtDetail(DetailLevel.Low);
        var lowest = full.AtDetail(DetailLevel.Lowest);
        Assert.Same(full, full.AtDetail(DetailLevel.Full));
        // A cube or plane returns itself at both lower levels, so this comparison and the next are
        // false for them.
        Assert.Equal(coarser, low != full);
        Assert.Equal(coarser, lowest != low);
        if (coarser)
        {
            Assert.True(low.Vertices.Count * 2 < full.Vertices.Count, $"{low.Vertices.Count} vertices against {full.Vertices.Count}");
            // The lowest form may have at most three quarters of the low form's triangles, such as
            // 75 against 100. Multiplying both sides avoids integer division.
            Assert.True(lowest.TriangleCount * 4 <= low.TriangleCount * 3, $"{lowest.TriangleCount} triangles against {low.TriangleCount}");
        }
        Assert.True(Vector3.Distance(full.Bounds.Size, low.Bounds.Size) < 0.01f);
        // six sides and few rings sit a little inside the round outline, never outside it
        var size = lowest.Bounds.Size;
        // The plane has no height, so on that axis the allowed range is just 0 to 0.0001.
        for (int axis = 0; axis < 3; axis++)
            Assert.InRange(size[axis], 0.7f * full.Bounds.Size[axis], full.Bounds.Size[axis] + 1e-4f);
        // coarser forms are their own coarser forms: no chain of ever coarser meshes
        foreach (var level in new[] { DetailLevel.Low, DetailLevel.Lowest })
        {
            Assert.Same(low, low.AtDetail(level));
            Assert.Same(lowest, lowest.AtDetail(level));
        }
    }

    [Theory]
    // a crowd member 0.3 units across, in front of a 60 degree camera, 960 pixels high
    [InlineData(0.3f, 20f, DetailLevel.Lowest)]
    [InlineData(0.3f, 8f, DetailLevel.Low)]
    [InlineData(0.3f, 2f, DetailLevel.Full)]
    [InlineData(3f, 20f, DetailLevel.Full)]
    [InlineData(1f, 27f, DetailLevel.Low)]
    public void Copies_draw_coarser_the_smaller_they_are_on_screen(float radius, float depth, DetailLevel level)
    {
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3, 540f / 960f, 0.3f, 1000f);
        float pixels = DetailPolicy.ScreenPixels(radius, depth, projection, 960f);
        Assert.Equal(level, DetailPolicy.LevelFor(pixels));
    }

    /// <summary>
    /// The first case gets a blob, and each of the others changes one input: too few copies, or
    /// copies that are too large.
    /// </summary>
    [Theory]
    [InlineData(300, 0.3f, true)]
    [InlineData(10, 0.3f, false)]
    [InlineData(300, 2f, false)]
    public void Only_small_copies_drawn_many_times_over_lay_blob_shadows(int copies, float radius, bool blob) =>
        Assert.Equal(blob, DetailPolicy.HasBlobShadow(copies, radius));
}
