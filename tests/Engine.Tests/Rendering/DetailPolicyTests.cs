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
    public void Round_built_in_meshes_have_a_coarser_form_with_the_same_bounds(PrimitiveType type, bool coarser)
    {
        var full = Mesh.Of(type);
        var low = full.LowDetail;
        Assert.Equal(coarser, low != full);
        if (coarser) Assert.True(low.Vertices.Count * 2 < full.Vertices.Count, $"{low.Vertices.Count} vertices against {full.Vertices.Count}");
        Assert.True(Vector3.Distance(full.Bounds.Size, low.Bounds.Size) < 0.01f);
        Assert.Same(low, low.LowDetail);
    }

    [Theory]
    // a crowd member 0.3 units across, 20 units in front of a 60 degree camera, 960 pixels high
    [InlineData(0.3f, 20f, true)]
    [InlineData(0.3f, 2f, false)]
    [InlineData(3f, 20f, false)]
    public void Copies_small_on_screen_draw_low_detail(float radius, float depth, bool low)
    {
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3, 540f / 960f, 0.3f, 1000f);
        float pixels = DetailPolicy.ScreenPixels(radius, depth, projection, 960f);
        Assert.Equal(low, DetailPolicy.DrawsLowDetail(pixels));
    }

    [Theory]
    [InlineData(300, 0.3f, true)]
    [InlineData(10, 0.3f, false)]
    [InlineData(300, 2f, false)]
    public void Only_small_copies_drawn_many_times_over_lay_blob_shadows(int copies, float radius, bool blob) =>
        Assert.Equal(blob, DetailPolicy.HasBlobShadow(copies, radius));
}
