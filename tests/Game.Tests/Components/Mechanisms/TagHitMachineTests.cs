/*
 * Checks how a tagHitMachine reacts to contacts: which entry lists fire for a tag, what it
 * remembers, and what its follow-up operations do to the remembered object. Most tests build a
 * machine with Machine, make a contact with Other and deliver it directly through Enter and Leave,
 * so no physics step is involved; the last test sends a moving body through a real trigger
 * instead. Two pieces of state run through the tests: Colliders, the current contact, and
 * theObjectHit, the object that the hit operations act on. They usually change together but can
 * part, as after DoCustomEvent or addChild.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Events;
using Engine.Hosting;
using Engine.Physics;
using Engine.Scenes;
using Game.components.events;
using Game.components.mechanisms;
using Game.Tests.Components.Events;
using static Game.Tests.Components.Mechanisms.MechanismsKit;

namespace Game.Tests.Components.Mechanisms;

public class TagHitMachineTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance of the class for each test, so every test starts
    /// with its own empty world and Dispose ends it.
    /// </summary>
    readonly GameHost host = new(new HeadlessPlatform());

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The list is looked up by the field's name as text, so a rename, even of its odd spelling,
    /// compiles but breaks these tests when they run.
    /// </summary>
    static EventList Hit(tagHitMachine.TagHitClass e) => TestKit.GetField<EventList>(e, "FuntionOnHit");
    static EventList NotHit(tagHitMachine.TagHitClass e) => TestKit.GetField<EventList>(e, "ifNotEvent");

    /// <summary>A machine whose entries record "i:hit" and "i:not" into <paramref name="log"/>.</summary>
    static tagHitMachine Machine(List<string> log, params string[] tags)
    {
        // Entries are added in the order of the tags, so the number in a log line is the entry's
        // index in TagHitClassList. With no tags the machine has no entries, which suits tests
        // that only need the remembered contact.
        var m = new SceneObject("machine").AddComponent<tagHitMachine>();
        for (int i = 0; i < tags.Length; i++)
        {
            var e = new tagHitMachine.TagHitClass { tagName = tags[i] };
            Hit(e).Record(log, i + ":hit");
            NotHit(e).Record(log, i + ":not");
            m.TagHitClassList.Add(e);
        }
        return m;
    }

    /// <summary>
    /// An untagged contact fires nothing, not even the not lists, yet it is still remembered like
    /// the others. The row with "a" shows that tags are compared with regard to case.
    /// </summary>
    [Theory]
    [InlineData("Untagged", "")]
    [InlineData("B", "0:not 1:hit")]
    [InlineData("A", "0:hit 1:not")]
    [InlineData("C", "0:not 1:not")]
    [InlineData("a", "0:not 1:not")]
    public void A_contact_fires_the_matching_hit_lists_and_the_other_entries_not_lists(string tag, string expected)
    {
        var log = new List<string>();
        var m = Machine(log, "A", "B");
        var other = Other(tag);

        Enter(m, other);

        Assert.Equal(expected, string.Join(" ", log));
        Assert.Same(other.SceneObject, m.theObjectHit);
        Assert.Same(other, m.Colliders);
    }

    [Fact]
    public void Entries_naming_the_same_tag_each_fire_in_order()
    {
        var log = new List<string>();
        var m = Machine(log, "A", "A");
        Enter(m, Other("A"));
        Assert.Equal(new[] { "0:hit", "1:hit" }, log);
    }

    [Fact]
    public void A_match_raises_the_channel_with_the_machine_before_the_hit_list()
    {
        var log = new List<string>();
        var m = Machine(log, "A", "B");
        var channel = new SceneObjectChannel();
        var payloads = new List<SceneObject?>();
        channel.Raised += p => { payloads.Add(p); log.Add("raised"); };
        m.gameEvent = channel;

        Enter(m, Other("B"));

        // The raise sits between the entries because it belongs to the matching entry: entry 0 has
        // already reported its miss when entry 1 matches. The payload is the machine's own object,
        // not the one that touched it.
        Assert.Equal(new[] { "0:not", "raised", "1:hit" }, log);
        Assert.Equal(new[] { m.SceneObject }, payloads);
    }

    [Fact]
    public void An_inactive_entry_fires_nothing_and_raises_nothing_until_enabled_again()
    {
        var log = new List<string>();
        var m = Machine(log, "A", "B");
        var channel = new SceneObjectChannel();
        int raised = 0;
        channel.Raised += _ => raised++;
        m.gameEvent = channel;

        // Both entries are switched off before the contact, so the contact is remembered but
        // nothing is dispatched.
        m.DisableTag(1);
        m.DisableTag(0);
        Enter(m, Other("B"));
        Assert.Empty(log);
        Assert.Equal(0, raised);

        m.EnableTag(1);
        m.TagHitClassList[0].tagActive(true);
        // Runs the dispatch again on the contact remembered from the earlier Enter, so no second
        // contact is needed. The object has tag B, hence a miss for entry 0 and a hit for entry 1.
        m.TagHitFunction();
        Assert.Equal(new[] { "0:not", "1:hit" }, log);
        Assert.Equal(1, raised);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void DisableTag_outside_the_list_logs_and_changes_nothing(int i)
    {
        using var logs = new LogCapture();
        var m = Machine(new List<string>(), "A", "B");
        m.DisableTag(i);
        m.EnableTag(i);
        // One error comes from DisableTag and one from EnableTag, since both check the index.
        Assert.Equal(2, logs.Errors.Count());
        Assert.All(m.TagHitClassList, e => Assert.True(e.active));
    }

    [Fact]
    public void DoCustomEvent_in_a_hit_list_ends_the_dispatch_for_the_later_entries()
    {
        var log = new List<string>();
        var m = Machine(log, "A", "A");
        var other = Other("A");
        var first = other.SceneObject.AddComponent<customEvent>();
        var second = other.SceneObject.AddComponent<customEvent>();
        first.Event.Record(log, "first");
        second.Event.Record(log, "second");
        // Added after the recorder, so "0:hit" is logged before the dispatch is cut short. Index 1
        // picks the second customEvent on the contact. Entry 1 has the same tag and would
        // otherwise log "1:hit".
        Hit(m.TagHitClassList[0]).AddListener(() => m.DoCustomEvent(1));

        Enter(m, other);

        Assert.Equal(new[] { "0:hit", "second" }, log);
        Assert.Null(m.Colliders);
        Assert.Same(other.SceneObject, m.theObjectHit);
    }

    [Fact]
    public void DoCustomEvent_without_events_only_ends_the_contact_and_out_of_range_keeps_it()
    {
        using var logs = new LogCapture();
        var m = Machine(new List<string>());
        var plain = Other("A");
        Enter(m, plain);
        // The contact has no customEvent, so there is nothing to fire, but the contact is still
        // ended and no error is logged. Below, with one event present, index 1 is an error and
        // leaves the contact as it was.
        m.DoCustomEvent(0);
        Assert.Null(m.Colliders);
        Assert.Empty(logs.Errors);

        var withOne = Other("A");
        withOne.SceneObject.AddComponent<customEvent>();
        Enter(m, withOne);
        m.DoCustomEvent(1);
        Assert.Single(logs.Errors);
        Assert.Same(withOne, m.Colliders);
    }

    [Fact]
    public void ExitEvent_fires_only_when_the_remembered_object_leaves_and_clears_nothing()
    {
        var m = Machine(new List<string>());
        var exits = Fired.On(m.ExitEvent);
        var first = Other("A", "first");
        var second = Other("A", "second");
        Enter(m, first);
        // The second contact replaces the first as the remembered one, so the first object leaving
        // no longer counts as an exit.
        Enter(m, second);

        Leave(m, first);
        Assert.Equal(0, exits.Count);
        Leave(m, second);
        Assert.Equal(1, exits.Count);
        Assert.Same(second.SceneObject, m.theObjectHit);
        Assert.Same(second, m.Colliders);
    }

    [Fact]
    public void Particles_appear_at_the_origin_before_any_contact_and_at_the_nearest_bounds_point_after()
    {
        var m = Machine(new List<string>());
        m.Transform.Position = new Vector3(0f, 0f, -5f);
        var effect = new SceneObject("spark");
        effect.Transform.Position = new Vector3(7f, 7f, 7f);
        m.particles = new[] { effect };

        m.ParticlesAtHitPoint(0);
        // The copy has the same name as its template, so the template must be left out to find it.
        // The copy lies at the origin although the machine is at z = -5 and the template at (7, 7,
        // 7).
        var spark = Sparks().Single(o => o != effect);
        Assert.Equal(Vector3.Zero, spark.Transform.Position);
        Assert.Null(spark.Transform.Parent);

        var box = Other("A");
        box.Transform.Position = new Vector3(0f, 0f, 2f);   // a unit box: its near face is at z = 1.5
        Enter(m, box);
        Assert.Equal(new Vector3(0f, 0f, 1.5f), m.ClosestHitPoint());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void A_particle_index_outside_the_array_logs_and_spawns_nothing(int i)
    {
        using var logs = new LogCapture();
        var m = Machine(new List<string>());
        m.particles = new[] { new SceneObject("spark") };
        m.ParticlesAtHitPoint(i);
        Assert.Single(logs.Errors);
        // The one object found is the template itself, so no copy was made.
        Assert.Single(Sparks());
    }

    [Fact]
    public void Pooled_effects_are_reused_and_never_more_than_the_pool_at_once()
    {
        var m = Machine(new List<string>());
        // The inactive parent keeps the template out of the counts of active sparks below.
        var store = new SceneObject("templates");
        store.SetActive(false);
        var effect = TestKit.Child(store, "spark");
        var puff = effect.AddComponent<Engine.Rendering.ParticleSystem>();
        // A burst that does not loop, with 0.1 seconds of emission and 0.2 seconds of particle
        // life, is over after about 0.3 seconds, well within the one second run below.
        puff.main.looping = false;
        puff.main.duration = 0.1f;
        puff.main.startLifetime = 0.2f;
        puff.main.stopAction = Engine.Rendering.ParticleStopAction.Destroy;
        puff.emission.bursts.Add(new Engine.Rendering.ParticleBurst { count = 3 });
        m.particles = new[] { effect };
        m.particlePool = 3;
        host.RunFrames(3);                              // the reserve is made
        // Taken once the reserve exists. The same number at the end proves that the later effects
        // came from the pool, even though the template's stop action is Destroy.
        long made = host.World.Lifecycle.ObjectsMade;

        // Five requests against a pool of three leave three active effects; the two extra requests
        // create no further objects.
        for (int i = 0; i < 5; i++) m.ParticlesAtHitPoint(0);
        Assert.Equal(3, Sparks().Count(o => o.ActiveInHierarchy));
        host.RunSeconds(1f);                            // they play out and go back
        Assert.Equal(0, Sparks().Count(o => o.ActiveInHierarchy));
        m.ParticlesAtHitPoint(0);
        Assert.Equal(1, Sparks().Count(o => o.ActiveInHierarchy));
        Assert.Equal(made, host.World.Lifecycle.ObjectsMade);
    }

    /// <summary>
    /// Matches by name, so the template is found along with its copies and callers have to allow
    /// for it.
    /// </summary>
    IEnumerable<SceneObject> Sparks() => host.World.AllObjects(true).Where(o => o.Name == "spark");

    /// <summary>
    /// Attribute arguments cannot hold delegates, so the theory passes one of these values and Run
    /// turns it into the call. It is public because a public test method takes it as a parameter.
    /// </summary>
    public enum HitOp { DisableHitObj, disableKinematic, disableTrigger, disableCollider }

    [Theory]
    [InlineData(HitOp.DisableHitObj)]
    [InlineData(HitOp.disableKinematic)]
    [InlineData(HitOp.disableTrigger)]
    [InlineData(HitOp.disableCollider)]
    public void Hit_operations_act_on_the_remembered_object_and_skip_what_is_missing(HitOp op)
    {
        using var logs = new LogCapture();
        var m = Machine(new List<string>());
        Run(m, op);                                   // nothing remembered yet: nothing happens

        var hit = new SceneObject("hit");
        var body = hit.AddComponent<RigidBody>();
        body.isKinematic = true;
        var box = hit.AddComponent<BoxCollider>();
        box.isTrigger = true;
        Enter(m, box);
        Run(m, op);

        // All four flags start as true and each operation may clear only its own. With
        // disableTrigger, for example, isTrigger becomes false while the object stays active, the
        // body kinematic and the collider enabled.
        Assert.Equal(op != HitOp.DisableHitObj, hit.ActiveSelf);
        Assert.Equal(op != HitOp.disableKinematic, body.isKinematic);
        Assert.Equal(op != HitOp.disableTrigger, box.isTrigger);
        Assert.Equal(op != HitOp.disableCollider, box.Enabled);

        Enter(m, new SceneObject("bare").AddComponent<SphereCollider>());
        // Replaces the object remembered by Enter with one that has no added components, so the
        // operations find neither a body nor a collider on it.
        m.theObjectHit = new SceneObject("bare too");
        Run(m, op);                                   // no body or box collider: nothing happens
        Assert.Empty(logs.Errors);
    }

    static void Run(tagHitMachine m, HitOp op)
    {
        switch (op)
        {
            case HitOp.DisableHitObj: m.DisableHitObj(); break;
            case HitOp.disableKinematic: m.disableKinematic(); break;
            case HitOp.disableTrigger: m.disableTrigger(); break;
            case HitOp.disableCollider: m.disableCollider(); break;
        }
    }

    [Fact]
    public void DestroyHitObj_destroys_the_remembered_object_after_the_delay()
    {
        var m = Machine(new List<string>());
        var other = Other("A");
        Enter(m, other);
        m.DestroyHitObj(0.5f);
        // Two runs of 0.3 seconds straddle the 0.5 second delay: the object is alive at 0.3 and
        // gone by 0.6.
        host.RunSeconds(0.3f);
        Assert.True(other.SceneObject.IsAlive);
        host.RunSeconds(0.3f);
        Assert.False(other.SceneObject.IsAlive);
    }

    [Fact]
    public void addChild_redirects_the_hit_operations_to_a_child_of_the_contact()
    {
        using var logs = new LogCapture();
        var m = Machine(new List<string>());
        var other = Other("A");
        TestKit.Child(other.SceneObject, "c0");
        var c1 = TestKit.Child(other.SceneObject, "c1");
        Enter(m, other);

        // Child indices start at zero, so 1 selects c1. From here on the hit operations act on c1,
        // and the contact's own object stays active.
        m.addChild(1);
        Assert.Same(c1, m.theObjectHit);
        m.DisableHitObj();
        Assert.False(c1.ActiveSelf);
        Assert.True(other.SceneObject.ActiveSelf);

        // The contact has two children, so index 2 is out of range. That is logged, and the
        // earlier choice of c1 stays.
        m.addChild(2);
        Assert.Single(logs.Errors);
        Assert.Same(c1, m.theObjectHit);
    }

    [Fact]
    public void parentToCollided_makes_the_machine_a_sibling_of_the_contact_in_place()
    {
        var m = Machine(new List<string>());
        m.Transform.Position = new Vector3(1f, 2f, 3f);
        var group = new SceneObject("group");
        group.Transform.Position = new Vector3(10f, 0f, 0f);
        var other = Other("A");
        other.Transform.SetParent(group.Transform, false);
        Enter(m, other);

        m.parentToCollided();

        Assert.Same(group.Transform, m.Transform.Parent);
        // The world position is kept across the change of parent. Under a group at x = 10 this
        // means a local position of (-9, 2, 3).
        Assert.Equal(new Vector3(1f, 2f, 3f), m.Transform.Position);
    }

    [Fact]
    public void Contact_operations_without_a_contact_do_nothing()
    {
        using var logs = new LogCapture();
        var m = Machine(new List<string>());
        // With no contact, addChild returns without logging, unlike a bad index on an existing
        // contact.
        m.addChild(0);
        m.parentToCollided();
        m.SetAnimState("State_2");
        m.DoCustomEvent(0);
        Assert.Equal(Vector3.Zero, m.ClosestHitPoint());
        Assert.Null(m.theObjectHit);
        Assert.Null(m.Transform.Parent);
        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void SetAnimState_sets_the_integer_parameter_of_the_contact()
    {
        var m = Machine(new List<string>());
        var other = Other("A");
        // The parameter has to be declared as an integer under the name that precedes the
        // underscore in the text.
        var controller = new AnimatorController().AddParameter("State", AnimatorParameterType.Int);
        controller.AddState("Idle");
        var animator = other.SceneObject.AddComponent<Animator>();
        animator.Controller = controller;
        Enter(m, other);

        m.SetAnimState("State_3.9");

        Assert.Equal(3, animator.GetInteger("State"));
    }

    /// <summary>
    /// The number is cut toward zero, so -2.9 gives -2 and not -3. A second underscore ends the
    /// number, so "Jump_2_7" gives 2. When the name or the number is missing or unreadable, parsing
    /// fails and returns an empty name and zero.
    /// </summary>
    [Theory]
    [InlineData("Speed_3", true, "Speed", 3)]
    [InlineData("Jump_2.9", true, "Jump", 2)]
    [InlineData("Jump_-2.9", true, "Jump", -2)]
    [InlineData("Jump_2_7", true, "Jump", 2)]
    [InlineData("Jump", false, "", 0)]
    [InlineData("Jump_", false, "", 0)]
    [InlineData("Jump_x", false, "", 0)]
    [InlineData("_3", false, "", 0)]
    [InlineData("", false, "", 0)]
    public void Animation_texts_are_a_name_and_a_truncated_number(string text, bool ok, string name, int value)
    {
        Assert.Equal(ok, AnimatorText.TryParse(text, out var n, out var v));
        Assert.Equal((name, value), (n, v));
    }

    [Fact]
    public void Test_writes_its_text_to_the_log()
    {
        using var logs = new LogCapture();
        Machine(new List<string>()).Test("hello");
        Assert.Contains("hello", logs.Infos);
    }

    [Fact]
    public void A_tagged_body_entering_the_trigger_through_physics_fires_the_hit_and_exit_lists()
    {
        var m = TriggerWith<tagHitMachine>("gate", Vector3.Zero, new Vector3(2f, 2f, 2f));
        var entry = new tagHitMachine.TagHitClass { tagName = "Player" };
        var hits = Fired.On(Hit(entry));
        m.TagHitClassList.Add(entry);
        var exits = Fired.On(m.ExitEvent);
        var runner = Mover("runner", "Player", new Vector3(0f, 0f, -6f));

        // Frames before the move show that a body outside the trigger causes no hit.
        host.RunFrames(3);
        Assert.Equal(0, hits.Count);
        runner.Transform.Position = Vector3.Zero;
        // The runner is placed by setting its position, so frames must run for physics to notice
        // it. It stays inside for three of them and still counts as one hit, because the list
        // fires on entry and not per frame.
        host.RunFrames(3);
        Assert.Equal(1, hits.Count);
        Assert.Same(runner, m.theObjectHit);
        runner.Transform.Position = new Vector3(0f, 0f, 6f);
        host.RunFrames(3);
        Assert.Equal(1, exits.Count);
    }
}
