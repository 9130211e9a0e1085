using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Tests.Rendering;

public class FrustumTests : IDisposable
{
    readonly GameHost host = new(new HeadlessPlatform(width: 540, height: 960));

    public void Dispose() => host.Dispose();

    static Frustum ViewOf(bool ortho)
    {
        // at the origin looking down +z: 90 degrees high, or 10 units high when orthographic, near 1, far 50
        var o = new SceneObject("cam");
        var c = o.AddComponent<Camera>();
        c.orthographic = ortho;
        c.fieldOfView = 90f;
        c.orthographicSize = 5f;
        c.nearClipPlane = 1f;
        c.farClipPlane = 50f;
        return new Frustum(c.WorldToCameraMatrix * c.ProjectionMatrix);
    }

    public static TheoryData<bool, Vector3, float, bool> Spheres => new()
    {
        { false, new Vector3(0, 0, 10), 0.5f, true },
        // behind the camera, before the near plane, beyond the far one
        { false, new Vector3(0, 0, -3), 0.5f, false },
        { false, new Vector3(0, 0, 0.2f), 0.5f, false },
        { false, new Vector3(0, 0, 55), 2f, false },
        // straddling the far plane, the top edge and the near plane
        { false, new Vector3(0, 0, 51), 2f, true },
        { false, new Vector3(0, 10.5f, 10), 1f, true },
        { false, new Vector3(0, 0, 0.2f), 1f, true },
        // off to the side: the view is 10 * 540/960 = 5.6 units wide each way at depth 10
        { false, new Vector3(7f, 0, 10), 1f, false },
        { false, new Vector3(-7f, 0, 10), 1f, false },
        { false, new Vector3(6f, 0, 10), 1f, true },
        // orthographic: 5 up and down at any depth
        { true, new Vector3(0, 5.5f, 40), 1f, true },
        { true, new Vector3(0, 6.5f, 40), 1f, false },
        { true, new Vector3(0, -6.5f, 2), 1f, false },
    };

    [Theory]
    [MemberData(nameof(Spheres))]
    public void A_sphere_is_kept_when_any_of_it_may_be_in_view(bool ortho, Vector3 center, float radius, bool kept) =>
        Assert.Equal(kept, ViewOf(ortho).Intersects(center, radius));

    [Fact]
    public void A_degenerate_matrix_culls_nothing()
    {
        var none = new Frustum(new Matrix4x4());
        Assert.True(none.Intersects(new Vector3(1e6f, 0, 0), 0.1f));
    }
}
