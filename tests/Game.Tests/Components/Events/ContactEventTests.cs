/*
 * Tests how TriggerOrCollisionEvents passes physics contacts on to its event lists according to
 * the other object's tag. The first tests call the component's contact methods directly with
 * hand-made colliders and records, which isolates the tag test. The last two place bodies in the
 * world and step the host, so that the contacts come from the physics itself. In both kinds,
 * Fired.On collects what an event list delivers, and the assertions compare the collected items.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Scenes;
using Game.components.events;

namespace Game.Tests.Components.Events;

public class ContactEventTests : IDisposable
{
    /// <summary>
    /// Has to exist before a test makes scene objects, since these are created without naming a
    /// world and rely on the process's current one.
    /// </summary>
    readonly GameHost host = new(new HeadlessPlatform());

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The tag is set through TestKit by field name, so renaming allTags in the component means
    /// changing the string here too.
    /// </summary>
    TriggerOrCollisionEvents Filter(AllTags tag)
    {
        var t = new SceneObject("filter").AddComponent<TriggerOrCollisionEvents>();
        TestKit.SetField(t, "allTags", tag);
        return t;
    }

    static BoxCollider Other(string tag) => new SceneObject("other") { Tag = tag }.AddComponent<BoxCollider>();

    /// <summary>
    /// The lower-case "player" row pins a case-sensitive match, and the None row shows that None
    /// does not stand for objects tagged "Untagged".
    /// </summary>
    [Theory]
    [InlineData(AllTags.Player, "Player", true)]
    [InlineData(AllTags.Player, "Ramp", false)]
    [InlineData(AllTags.Player, "player", false)]
    [InlineData(AllTags.BossWeapon, "BossWeapon", true)]
    [InlineData(AllTags.None, "Untagged", false)]
    public void Trigger_contacts_fire_only_for_the_chosen_tag(AllTags tag, string otherTag, bool fires)
    {
        var t = Filter(tag);
        var entered = new List<Collider>();
        var left = new List<Collider>();
        Fired.On(t.trigEnter, entered);
        Fired.On(t.trigExit, left);
        var other = Other(otherTag);

        ((Component)t).OnTriggerBegin(other);
        ((Component)t).OnTriggerEnd(other);

        Assert.Equal(fires ? new[] { other } : Array.Empty<Collider>(), entered);
        Assert.Equal(fires ? new[] { other } : Array.Empty<Collider>(), left);
    }

    [Theory]
    [InlineData("Gap", true)]
    [InlineData("Ramp", false)]
    public void Collision_begin_fires_with_the_record_for_the_chosen_tag(string otherTag, bool fires)
    {
        var t = Filter(AllTags.Gap);
        var records = new List<Collision>();
        Fired.On(t.colEnter, records);
        var other = Other(otherTag);
        var hit = new Collision { Collider = other, SceneObject = other.SceneObject };

        ((Component)t).OnCollisionBegin(hit);

        Assert.Equal(fires ? new[] { hit } : Array.Empty<Collision>(), records);
    }

    [Fact]
    public void The_When_operations_bypass_the_tag_test()
    {
        // The filter wants Player and the collider is tagged Ramp, so a delivery can only mean
        // that the tag was not consulted.
        var t = Filter(AllTags.Player);
        var entered = new List<Collider>();
        Fired.On(t.trigEnter, entered);
        var other = Other("Ramp");
        t.WhenTrigEnter(other);
        Assert.Equal(new[] { other }, entered);
    }

    [Theory]
    [InlineData(AllTags.None, "None")]
    [InlineData(AllTags.Player, "Player")]
    [InlineData(AllTags.CollidingObstacle, "CollidingObstacle")]
    public void CurrentString_is_the_value_name(AllTags tag, string expected) =>
        Assert.Equal(expected, Filter(tag).CurrentString);

    // ---- through the physics world ------------------------------------------------------

    [Fact]
    public void A_tagged_body_passing_through_the_trigger_fires_enter_then_exit()
    {
        var gate = new SceneObject("gate");
        gate.AddComponent<BoxCollider>().isTrigger = true;
        var t = gate.AddComponent<TriggerOrCollisionEvents>();
        TestKit.SetField(t, "allTags", AllTags.Player);
        var entered = new List<Collider>();
        var left = new List<Collider>();
        Fired.On(t.trigEnter, entered);
        Fired.On(t.trigExit, left);

        var runner = new SceneObject("runner") { Tag = "Player" };
        runner.Transform.Position = new Vector3(0f, 0f, -5f);
        var body = runner.AddComponent<RigidBody>();
        // Kinematic bodies are not pulled by gravity, so the runner is exactly where the test puts
        // it.
        body.isKinematic = true;
        var shape = runner.AddComponent<SphereCollider>();

        // The control case: it enters the trigger together with the runner but has the wrong tag,
        // so its collider must be missing from both lists.
        var ramp = new SceneObject("ramp") { Tag = "Ramp" };
        ramp.Transform.Position = new Vector3(0f, 0f, -5f);
        var rampBody = ramp.AddComponent<RigidBody>();
        rampBody.isKinematic = true;
        ramp.AddComponent<SphereCollider>();

        // Runs with both bodies outside first, which makes the later move to the origin a real
        // entry rather than an overlap present from the start.
        host.RunFrames(3);
        Assert.Empty(entered);
        runner.Transform.Position = Vector3.Zero;
        ramp.Transform.Position = Vector3.Zero;
        host.RunFrames(3);
        Assert.Equal(new Collider[] { shape }, entered);
        Assert.Empty(left);
        // Only the runner leaves; the ramp stays inside the trigger.
        runner.Transform.Position = new Vector3(0f, 0f, 5f);
        host.RunFrames(3);
        Assert.Equal(new Collider[] { shape }, left);
    }

    [Fact]
    public void A_collision_names_the_body_object_for_the_tag_test()
    {
        var floor = new SceneObject("floor");
        floor.Transform.LocalScale = new Vector3(10f, 1f, 10f);
        floor.AddComponent<BoxCollider>();
        var t = floor.AddComponent<TriggerOrCollisionEvents>();
        TestKit.SetField(t, "allTags", AllTags.Boss);
        var records = new List<Collision>();
        Fired.On(t.colEnter, records);

        // the body's object carries the tag; its collider sits on an untagged child
        var boss = new SceneObject("boss") { Tag = "Boss" };
        // Starts above the floor and falls onto it under gravity, with 1.5 seconds to land.
        boss.Transform.Position = new Vector3(0f, 2f, 0f);
        boss.AddComponent<RigidBody>();
        var part = TestKit.Child(boss, "part");
        part.AddComponent<BoxCollider>();

        host.RunSeconds(1.5f);
        // Exactly one record is expected, although the boss goes on resting on the floor after it
        // lands.
        var record = Assert.Single(records);
        // The record names the object that holds the rigid body, not the child "part" that holds
        // the collider. Were it the child, the Boss tag would not be found and nothing would fire.
        Assert.Same(boss, record.SceneObject);
    }
}
