/*
 * Checks how HitModule turns physics contacts into calls on its listener lists. Hitter and Zone
 * make the colliding objects, Module wires a HitModule whose listeners write labels into fired,
 * and MoveTo places the hitter and runs a frame so that the contact is noticed. The tests then
 * compare fired, the recorded hit and the closest point. The module either sits on the hitter or
 * reaches it through a HitModuleBridge added when it starts.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scenes;
using Quorvel.modules;

namespace Game.Tests.Toolkit;

public sealed class HitModuleTests : ToolkitFixture
{
    // contacts in a fixed order; the flag is the engine's default for every world made after, so it goes back
    public HitModuleTests() : base(DeterministicPhysics(0.02f)) { }

    /// <summary>
    /// Runs as the argument of the base constructor call, so the flag is already set when the base
    /// class's constructor begins. The frame time is handed through unchanged.
    /// </summary>
    static float DeterministicPhysics(float frameTime)
    {
        PhysicsWorld.Defaults.Deterministic = true;
        return frameTime;
    }

    public override void Dispose()
    {
        // The base class is torn down first, while the flag still has the value its world was made
        // with.
        base.Dispose();
        PhysicsWorld.Defaults.Deterministic = false;
    }

    /// <summary>
    /// Holds one label per listener call, so it shows the order and the number of calls, including
    /// repeats.
    /// </summary>
    readonly List<string> fired = new();

    // a kinematic ball moved by code, and trigger boxes it runs through
    static SceneObject Hitter(string name = "Hitter")
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(-5, 0, 0);
        o.AddComponent<SphereCollider>().radius = 0.25f;
        o.AddComponent<RigidBody>().isKinematic = true;
        return o;
    }

    /// <summary>
    /// The box keeps its default size, which reaches 0.5 to either side of x.
    /// </summary>
    static SceneObject Zone(string name, string tag, float x)
    {
        var o = new SceneObject(name) { Tag = tag };
        o.Transform.Position = new Vector3(x, 0, 0);
        var c = o.AddComponent<BoxCollider>();
        c.isTrigger = true;
        return o;
    }

    /// <summary>
    /// Returns the module wired but not started, so a test can start it or observe it while
    /// disabled. The list for any hit records "any", leaving records "exit", and each tag entry
    /// records its own tag.
    /// </summary>
    HitModule Module(SceneObject on, SceneObject hitter, params string[] tags)
    {
        var m = on.AddComponent<HitModule>().With("HitterObject", hitter);
        m.checkTagsOnHitting = true;
        m.WillExecuteOnHitAnything = true;
        Fields.List(m, "FunctionOnHittingAnything").AddListener(() => fired.Add("any"));
        m.ExitEvent.AddListener(() => fired.Add("exit"));
        foreach (var tag in tags)
        {
            var entry = new HitModule.TagHitClass { tagName = tag };
            Fields.List(entry, "FuntionOnHit").AddListener(() => fired.Add(tag));
            m.TagHitClassList.Add(entry);
        }
        return m;
    }

    void MoveTo(SceneObject o, float x)
    {
        o.Transform.Position = new Vector3(x, 0, 0);
        host.Frame();
    }

    [Fact]
    public void A_hitter_elsewhere_gets_a_bridge_whose_contacts_run_the_lists_by_tag()
    {
        var hitter = Hitter();
        Zone("Coin", "Coin", 0);
        // No zone carries the "Wall" tag here, so that entry must stay silent.
        var m = Module(new SceneObject("hit Module"), hitter, "Coin", "Wall");
        m.StartModule();
        var bridge = Assert.Single(hitter.GetComponents<HitModuleBridge>());
        host.Frame();

        // The sphere's radius of 0.25 takes it to -0.35, past the box face at -0.5, while its
        // centre is still outside. The closest point is therefore on the face.
        MoveTo(hitter, -0.6f);
        Assert.Equal(new[] { "any", "Coin" }, fired);
        Assert.True(m.isHitting);
        Assert.Equal("Coin", m.TheObjectHit!.Name);
        // the closest point of the coin's box to the hitter's position
        Assert.Equal(new Vector3(-0.5f, 0, 0), m.LastClosestHitPoint);

        MoveTo(hitter, 3f);
        Assert.Equal(new[] { "any", "Coin", "exit" }, fired);
        Assert.False(m.isHitting);

        m.StopModule();
        // The frame lets the bridge's destruction finish before it is checked.
        host.Frame();
        Assert.False(bridge.IsAlive);
        Assert.False(m.isEnabled());
        fired.Clear();
        MoveTo(hitter, 0f);
        Assert.Empty(fired);
    }

    [Fact]
    public void On_the_hitter_itself_contacts_arrive_directly_and_stopping_destroys_nothing()
    {
        var hitter = Hitter();
        Zone("Wall", "Wall", 0);
        var m = Module(hitter, hitter, "Wall");
        m.StartModule();
        Assert.Empty(hitter.GetComponents<HitModuleBridge>());
        host.Frame();
        MoveTo(hitter, 0f);
        Assert.Equal(new[] { "any", "Wall" }, fired);
        m.StopModule();
        host.Frame();
        // The three are the collider and the body from Hitter and the module itself.
        Assert.Equal(3, hitter.Components.Count);
    }

    [Fact]
    public void A_disabled_module_records_the_hit_but_invokes_only_the_exit_list()
    {
        var hitter = Hitter();
        Zone("Coin", "Coin", 0);
        var m = Module(hitter, hitter, "Coin");
        // StartModule is deliberately not called, so the contacts below reach a disabled module.
        host.Frame();
        MoveTo(hitter, 0f);
        Assert.Empty(fired);
        Assert.True(m.isHitting);
        Assert.Equal("Coin", m.TheObjectHit!.Name);
        // The hitter's centre is inside the box, so the closest point is its own position, which
        // here is the origin.
        Assert.Equal(Vector3.Zero, m.LastClosestHitPoint);
        MoveTo(hitter, 4f);
        Assert.Equal(new[] { "exit" }, fired);
    }

    [Fact]
    public void An_earlier_collision_with_the_tag_makes_a_later_trigger_contact_run_the_entry_twice()
    {
        // a box falls on a red floor (a collision), then slides into a red trigger zone
        var floor = new SceneObject("Floor") { Tag = "Red" };
        floor.Transform.Position = new Vector3(0, -1, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(20, 1, 20);
        var faller = new SceneObject("Faller");
        faller.Transform.Position = new Vector3(-3, 0.2f, 0);
        faller.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
        var body = faller.AddComponent<RigidBody>();
        var zone = Zone("Zone", "Red", 3);
        var m = Module(faller, faller, "Red");
        // The general list is switched off so that what is counted comes from the tag entry.
        m.WillExecuteOnHitAnything = false;
        m.StartModule();
        // Time for the box to fall. The floor's top is at -0.5 and the box is 0.5 high, so it
        // comes to rest with its centre near -0.25, having collided once.
        host.RunSeconds(1f);
        Assert.Equal(new[] { "Red" }, fired.Where(f => f != "exit"));

        fired.Clear();
        // Made kinematic so that gravity no longer moves it while code places it in the zone at
        // its resting height.
        body.isKinematic = true;
        faller.Transform.Position = new Vector3(3, -0.25f, 0);
        host.RunFrames(3);
        Assert.Equal(new[] { "Red", "Red" }, fired.Where(f => f == "Red"));
        Assert.Same(zone, m.TheObjectHit);
    }

    [Fact]
    public void With_nothing_stored_the_closest_point_is_the_origin_and_a_hitter_without_collider_gets_no_bridge()
    {
        var bare = new SceneObject("Bare");
        // Placed away from the origin so that a zero result cannot be the hitter's own position.
        bare.Transform.Position = new Vector3(4, 4, 4);
        var m = Module(new SceneObject("hit Module"), bare);
        Assert.Equal(Vector3.Zero, m.ClosestHitPoint());
        m.StartModule();
        Assert.Empty(bare.GetComponents<HitModuleBridge>());
        // Stopping has to work as well when no bridge was ever added.
        m.StopModule();
    }

    [Fact]
    public void DestroyHitObj_removes_what_was_hit_after_the_delay_and_later_contacts_forget_it_safely()
    {
        var hitter = Hitter();
        var coin = Zone("Coin", "Coin", 0);
        Zone("Wall", "Wall", 2);
        var m = Module(new SceneObject("hit Module"), hitter, "Coin", "Wall");
        // The destruction is requested from inside the hit's own listener. Its 0.1 second delay
        // has passed by the end of the 0.2 seconds run below.
        Fields.List(m.TagHitClassList[0]!, "FuntionOnHit").AddListener(() => m.DestroyHitObj(0.1f));
        m.StartModule();
        host.Frame();
        MoveTo(hitter, 0f);
        host.RunSeconds(0.2f);
        Assert.False(coin.IsAlive);
        fired.Clear();
        // At 1.4 the sphere reaches 1.65, past the wall's face at 2 - 0.5 = 1.5, which becomes the
        // closest point. The destroyed coin adds neither a label nor a logged problem.
        MoveTo(hitter, 1.4f);
        Assert.Equal(new[] { "any", "Wall" }, fired);
        Assert.Equal(new Vector3(1.5f, 0, 0), m.LastClosestHitPoint);
        Assert.Empty(log.Problems);
    }
}
