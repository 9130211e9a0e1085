/*
 * Checks how renderers share or own materials, and how that decides the batches in
 * RenderWorld.Current. Reading Material gives a renderer a copy of its own, while SharedMaterial
 * returns the one in use without copying. A batch belongs to one mesh and material together, so
 * the batch tests change either and look at which batch a renderer then holds. Other tests cover
 * texture slots, named colours and blend shapes.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Math;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Tests.Rendering;

public class MaterialTests : IDisposable
{
    readonly GameHost host = new(new HeadlessPlatform());

    public void Dispose() => host.Dispose();

    static MeshRenderer Renderer(Material? m, PrimitiveType type = PrimitiveType.Cube)
    {
        var r = new SceneObject("r").AddComponent<MeshRenderer>();
        r.Primitive = type;
        r.SharedMaterial = m;
        return r;
    }

    [Fact]
    public void Material_gives_a_renderer_its_own_copy_once_and_leaves_the_shared_one_alone()
    {
        var shared = new Material(Color.Red) { Name = "Red" };
        var a = Renderer(shared);
        var b = Renderer(shared);

        // This first read makes the copy. From then on SharedMaterial returns that copy too, so a
        // change through either property reaches this renderer only.
        var own = a.Material;
        own.color = Color.Blue;

        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Equal("Red (Instance)", own.Name);
        Assert.Equal(Color.Red, shared.color);
        Assert.Same(shared, b.SharedMaterial);
        Assert.False(b.HasOwnMaterial);
    }

    [Fact]
    public void Changing_a_shared_material_changes_every_renderer_that_shares_it()
    {
        var shared = new Material(Color.White);
        var a = Renderer(shared);
        var b = Renderer(shared);
        // Reading SharedMaterial copies nothing, so the colour is written to the object both
        // renderers hold.
        a.SharedMaterial!.color = Color.Green;
        Assert.Equal(Color.Green, b.SharedMaterial!.color);
    }

    [Fact]
    public void Assigning_a_material_drops_the_own_copy_so_the_next_read_copies_the_new_one()
    {
        var first = new Material(Color.Red);
        var second = new Material(Color.Green);
        var r = Renderer(first);
        // Read only for its effect: the renderer now has a copy of its own for the assignment to
        // drop.
        _ = r.Material;
        r.Material = second;
        Assert.Same(second, r.SharedMaterial);
        Assert.False(r.HasOwnMaterial);
        var own = r.Material;
        Assert.NotSame(second, own);
        Assert.Equal(Color.Green, own.color);
    }

    [Fact]
    public void A_copied_renderer_shares_the_originals_instance_until_it_asks_for_its_own()
    {
        var r = Renderer(new Material(Color.Red));
        var own = r.Material;
        var copy = SceneObject.Instantiate(r.SceneObject).GetComponent<MeshRenderer>()!;
        // Copying the object does not copy the material: the new renderer takes the instance as
        // its shared one, and only its own read of Material makes another.
        Assert.Same(own, copy.SharedMaterial);
        Assert.NotSame(own, copy.Material);
        Assert.Same(own, r.Material);
    }

    [Fact]
    public void Texture_slots_are_found_by_name_or_id_with_their_offsets()
    {
        var m = new Material();
        // A name gives the same id each time, so a slot can be set by id and read by name, as
        // happens below.
        int id = Material.PropertyToId("_MainTex");
        Assert.Equal(id, Material.PropertyToId("_MainTex"));
        var tex = Texture.Get("textures/emoji_happy.png");
        m.SetTexture(id, tex);
        m.SetTextureOffset("_MainTex", new Vector2(0, 0.25f));
        m.SetTexture("_DetailTex", Texture.Get("textures/noise.png"));

        Assert.Same(tex, m.MainTexture);
        Assert.Same(tex, Texture.Get("textures/emoji_happy.png"));
        Assert.Equal(new Vector2(0, 0.25f), m.MainTextureOffset);
        Assert.Equal(Vector2.Zero, m.GetTextureOffset("_DetailTex"));
        // A slot that was never set reads as null instead of throwing.
        Assert.Null(m.GetTexture("_BumpMap"));
        Assert.True(m.HasProperty("_DetailTex"));

        var copy = new Material(m);
        // The copy has its own offsets, so writing to it leaves the source at (0, 0.25).
        copy.MainTextureOffset = Vector2.One;
        Assert.Equal(new Vector2(0, 0.25f), m.MainTextureOffset);
    }

    [Fact]
    public void Named_colours_and_the_main_colour_are_one_property_set()
    {
        var m = new Material(Color.Red);
        Assert.Equal(Color.Red, m.GetColor("_Color"));
        // The constructor's colour, the color property and the name _Color are one value, so this
        // write shows up in color.
        m.SetColor("_Color", Color.Blue);
        m.SetColor("_HorizonColor", Color.Green);
        Assert.Equal(Color.Blue, m.color);
        Assert.Equal(Color.Green, m.GetColor("_HorizonColor"));
    }

    // a prop shown on every hit, with a material of its own
    [Fact]
    public void A_renderer_switched_off_and_on_again_finds_its_batch_again_without_garbage()
    {
        var world = RenderWorld.Current;
        var r = Renderer(new Material(Color.Blue));
        var batch = r.batch;
        // One round of off and on comes before the measuring, so costs paid only the first time
        // are not counted.
        r.SceneObject.SetActive(false);
        Assert.Empty(world.Batches);
        r.SceneObject.SetActive(true);
        // The counter covers this thread only, so allocations made by other threads do not disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        r.SceneObject.SetActive(false);
        r.SceneObject.SetActive(true);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(batch, r.batch);
        Assert.Same(batch, Assert.Single(world.Batches));
    }

    [Fact]
    public void Renderers_with_one_mesh_and_material_share_a_batch_and_move_when_either_changes()
    {
        var world = RenderWorld.Current;
        var shared = new Material(Color.Red);
        var a = Renderer(shared);
        var b = Renderer(shared);
        var c = Renderer(shared, PrimitiveType.Sphere);
        Assert.Equal(2, world.Batches.Count);
        Assert.Same(a.batch, b.batch);
        Assert.Equal(2, a.batch!.Count);

        // Reading Material gives b a new material and so moves it to another batch at once, which
        // makes three: a, b and the sphere c.
        _ = b.Material;
        Assert.NotSame(a.batch, b.batch);
        Assert.Equal(3, world.Batches.Count);

        // As a cube, c joins a's batch. The sphere batch is then empty and leaves the list, so two
        // remain.
        c.Primitive = PrimitiveType.Cube;
        Assert.Same(a.batch, c.batch);
        Assert.Equal(2, world.Batches.Count);

        // b was alone in its batch, so only the one shared by a and c is left.
        b.Enabled = false;
        Assert.Single(world.Batches);
        SceneObject.Destroy(a.SceneObject);
        SceneObject.Destroy(c.SceneObject);
        host.Frame();
        Assert.Empty(world.Batches);
    }

    [Fact]
    public void Batch_matrices_include_the_blend_shape_morph()
    {
        var r = new SceneObject("s").AddComponent<SkinnedMeshRenderer>();
        r.Transform.Position = new Vector3(1, 0, 0);
        r.blendShapes.Add(new BlendShape { name = "Squash", scale = new Vector3(2, 0.5f, 2) });
        // A weight of 50 goes half way from no change to the full scale: 1 to 1.5 for X and Z, and
        // 1 to 0.75 for Y.
        r.SetBlendShapeWeight(0, 50);
        // There is room for four matrices, but the batch holds one renderer and reports one
        // written.
        Span<Matrix4x4> m = stackalloc Matrix4x4[4];
        Assert.Equal(1, r.batch!.CopyMatrices(m));
        // The point's Y of 1 is squashed to 0.75, and the object's position then adds 1 to X.
        var top = Vector3.Transform(new Vector3(0, 1, 0), m[0]);
        Assert.Equal(new Vector3(1, 0.75f, 0), top);
        Assert.Equal(1.5f, r.Bounds.Size.X, 4);
        // Only shape 0 exists, so index 1 is out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => r.SetBlendShapeWeight(1, 10));
    }
}
