/*
 * Tests three mechanism components in a headless host: a beam that reports what it hits, a lock
 * that copies one bone tree onto another, and a switch that sets physics on a list of parts.
 * Static helpers build the scenery: Block and Beam serve the ray tests, Skeleton and Child the
 * bone tests. Beam and bone lock do their work during a frame, so objects are placed first and
 * results read after host.Frame or RunFrames. The part switch acts directly when called and needs
 * no frame.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Math;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Game.components.events;
using Game.components.mechanisms;
using Game.Tests.Components.Events;

namespace Game.Tests.Components.Mechanisms;

/// <summary>The sensor beam, the bone lock and the part switch.</summary>
public class BeamAndBonesTests : IDisposable
{
    /// <summary>
    /// A frame lasts 0.02 s, the same as the default physics step.
    /// </summary>
    readonly GameHost host = new(new HeadlessPlatform(0.02f));

    public void Dispose() => host.Dispose();

    static SceneObject Block(string name, Vector3 at, string tag = "Untagged", int layer = 0, bool trigger = false)
    {
        var o = new SceneObject(name) { Tag = tag, Layer = layer };
        o.Transform.Position = at;
        // The collider keeps its default size, whose faces lie 0.5 from the centre: a block at z 5
        // is hit at 4.5, one at z 2 at 1.5.
        var box = o.AddComponent<BoxCollider>();
        box.isTrigger = trigger;
        return o;
    }

    // a beam at the origin looking along +z
    static quickBeamHit Beam(string tag = "Enemy")
    {
        var beam = new SceneObject("beam").AddComponent<quickBeamHit>();
        beam.tagCheck = tag;
        return beam;
    }

    [Fact]
    public void A_beam_that_leaves_its_target_for_a_wall_keeps_the_target_and_follows_the_wall()
    {
        var beam = Beam();
        int fired = 0;
        beam.tagHitEvent.AddListener(() => fired++);
        var enemy = Block("enemy", new Vector3(0, 0, 5), "Enemy");
        host.RunFrames(3);
        Assert.Equal(enemy.Transform, beam.theObjectHit);
        Assert.Equal(3, fired); // every frame it rests on the target
        Assert.Equal(4.5f, beam.distance, 3);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 4.5f), beam.beamHitPos) < 1e-3f);

        // The wall is untagged and nearer. It takes over distance and beamHitPos, but only a
        // tagged hit replaces theObjectHit or fires the event, so the count stays at 3.
        Block("wall", new Vector3(0, 0, 2));
        host.RunFrames(2);
        Assert.Equal(enemy.Transform, beam.theObjectHit);
        Assert.Equal(3, fired);
        Assert.Equal(1.5f, beam.distance, 3);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 1.5f), beam.beamHitPos) < 1e-3f);
    }

    [Fact]
    public void A_beam_that_hits_nothing_reports_1000_at_the_origin_and_forgets_its_target()
    {
        var beam = Beam();
        var enemy = Block("enemy", new Vector3(0, 0, 5), "Enemy");
        host.Frame();
        Assert.NotNull(beam.theObjectHit);
        // Moves the enemy sideways off the ray. Unlike a hit on an untagged wall, a complete miss
        // clears theObjectHit.
        enemy.Transform.Position = new Vector3(10, 0, 5);
        host.Frame();
        Assert.Null(beam.theObjectHit);
        Assert.Equal(1000f, beam.distance);
        Assert.Equal(Vector3.Zero, beam.beamHitPos);
    }

    [Theory]
    [InlineData(-1, false, "solid")]      // triggers let the beam through
    [InlineData(-1, true, "trigger")]
    [InlineData(1 << 4, false, "far")]    // only layer 4 is seen
    [InlineData(1 << 9, true, "")]
    public void The_beam_sees_the_layers_of_its_mask_and_triggers_only_when_asked(int mask, bool triggers, string expected)
    {
        // No block carries this tag, which shows that HitCollider reports the nearest visible
        // collider whatever its tag.
        var beam = Beam("x");
        // A mask has one bit per layer. -1 sets all bits, 1 << 4 admits only "far", and 1 << 9
        // matches none of the blocks, so nothing is hit even with triggers enabled.
        beam.layerMask = new LayerMask(mask);
        beam.hitTriggers = triggers;
        // The blocks stand in line at z 2, 4 and 6, so each row's result is the first one its
        // settings do not filter out.
        Block("trigger", new Vector3(0, 0, 2), trigger: true);
        Block("solid", new Vector3(0, 0, 4));
        Block("far", new Vector3(0, 0, 6), layer: 4);
        host.Frame();
        string hit = beam.HitCollider?.Name ?? "";
        Assert.Equal(expected, hit);
    }

    [Fact]
    public void The_beam_fires_the_custom_event_of_its_target_and_draws_itself()
    {
        var beam = Beam();
        var line = beam.SceneObject.AddComponent<LineRenderer>();
        beam.beamLine = line;
        var enemy = Block("enemy", new Vector3(0, 0, 5), "Enemy");
        int knocked = 0;
        enemy.AddComponent<customEvent>().Event.AddListener(() => knocked++);
        // Without a target the call does nothing; the beam finds one only when a frame runs.
        beam.DoCustomEvent(0);
        Assert.Equal(0, knocked); // nothing hit yet
        host.Frame();
        beam.DoCustomEvent(0);
        Assert.Equal(1, knocked);
        // Point 1 is the far end of the drawn line and lies on the enemy's near face, 5 - 0.5.
        Assert.Equal(new Vector3(0, 0, 4.5f), line.GetPosition(1));

        using var log = new LogCapture();
        // The enemy has a single customEvent, so index 0 is the only valid one and 1 is logged as
        // an error instead of throwing.
        beam.DoCustomEvent(1);
        Assert.Contains(log.Errors, e => e.Message.Contains("DoCustomEvent(1): index out of range"));
        enemy.Transform.Position = new Vector3(10, 0, 0);
        host.Frame();
        // On a miss the line is drawn to missLength, independent of the 1000 and the origin that
        // the beam reports as distance and hit position.
        Assert.Equal(new Vector3(0, 0, beam.missLength), line.GetPosition(1));
    }

    // a root with Body > {Hand > Sword (tagged weapon) > Tip, Head}
    static SceneObject Skeleton(string name, Vector3 offset, bool withSword)
    {
        var root = new SceneObject(name);
        root.Transform.Position = offset;
        var body = Child(root, "Body", new Vector3(0, 1, 0));
        var hand = Child(body, "Hand", new Vector3(0.5f, 0, 0));
        if (withSword)
        {
            var sword = Child(hand, "Sword", new Vector3(0, 0, 0.5f));
            sword.Tag = "Weapon";
            Child(sword, "Tip", new Vector3(0, 0, 1));
        }
        // Added after Hand so that a depth-first walk meets it last. With the sword the order is
        // Body, Hand, Sword, Tip, Head; without it Head moves up to the place right after Hand.
        Child(body, "Head", new Vector3(0, 0.7f, 0));
        return root;
    }

    static SceneObject Child(SceneObject parent, string name, Vector3 at)
    {
        var o = new SceneObject(name);
        // Passing false keeps local values unchanged, and the position set next is relative to the
        // parent.
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = at;
        return o;
    }

    [Fact]
    public void A_bone_lock_skips_tagged_subtrees_on_both_sides_and_the_root_keeps_its_scale()
    {
        var source = Skeleton("source", new Vector3(5, 0, 0), withSword: false);
        var copy = Skeleton("copy", Vector3.Zero, withSword: true);
        copy.Transform.LocalScale = new Vector3(2f);
        var lockBones = copy.AddComponent<QuickLockBones>();
        lockBones.G = source;
        // Leaves Sword, and Tip beneath it, out of the list. Bones are paired by list index, so
        // without this Sword would be paired with the source's Head.
        lockBones.Exception = "Weapon";
        // Gives the source a scaled head and a turned root, so that copied scale and rotation
        // differ from what the copy started with.
        source.Transform.Find("Body/Head")!.LocalScale = new Vector3(3f);
        source.Transform.Rotation = Rotations.Euler(0, 90, 0);
        host.Frame();

        Assert.Equal(new[] { "copy", "Body", "Hand", "Head" }, lockBones.listOfChildren1.Select(o => o.Name));
        Assert.Equal(new[] { "source", "Body", "Hand", "Head" }, lockBones.listOfChildren2.Select(o => o.Name));
        foreach (var path in new[] { "Body", "Body/Hand", "Body/Head" })
        {
            var a = copy.Transform.Find(path)!;
            var b = source.Transform.Find(path)!;
            // Compared in world space: the copy's root is scaled by 2, so copying local positions
            // alone would put the bones in the wrong place.
            Assert.True(Vector3.Distance(a.Position, b.Position) < 1e-4f, path);
            // q and -q describe the same rotation, so the absolute dot product is compared with 1.
            Assert.True(MathF.Abs(Quaternion.Dot(a.Rotation, b.Rotation)) > 1f - 1e-5f, path);
        }
        Assert.Equal(new Vector3(5, 0, 0), copy.Transform.Position);
        // The root takes over position but not scale, while the head below it does receive the
        // source's 3.
        Assert.Equal(new Vector3(2f), copy.Transform.LocalScale);
        Assert.Equal(new Vector3(3f), copy.Transform.Find("Body/Head")!.LocalScale);
    }

    [Fact]
    public void A_shorter_source_stops_the_copy_at_the_first_unmatched_bone_and_says_so_once()
    {
        using var log = new LogCapture();
        var source = Skeleton("source", new Vector3(5, 0, 0), withSword: false);
        var copy = Skeleton("copy", Vector3.Zero, withSword: true);
        // No Exception is set, so Sword and Tip stay in the copy's list and shift the pairing.
        copy.AddComponent<QuickLockBones>().G = source;
        host.RunFrames(3);
        // copy: root, Body, Hand, Sword, Tip, Head; source: root, Body, Hand, Head
        Assert.Equal(new Vector3(5, 0, 0), copy.Transform.Position);
        // Index 3 is Sword in the copy and Head in the source, so Sword lands on the head's
        // position. Index 4, Tip, has no partner and ends the pass.
        Assert.Equal(source.Transform.Find("Body/Head")!.Position, copy.Transform.Find("Body/Hand/Sword")!.Position);
        // Three frames run into the same gap, yet it is logged once.
        Assert.Single(log.Errors, e => e.Message.Contains("index 4 out of range"));
    }

    [Fact]
    public void The_part_switch_sets_every_body_and_first_collider_and_stops_at_a_part_without_one()
    {
        using var log = new LogCapture();
        var parts = Enumerable.Range(0, 3).Select(i =>
        {
            var o = Block("part" + i, new Vector3(i, 5, 0));
            o.AddComponent<RigidBody>();
            return o;
        }).ToList();
        // Has neither rigid body nor collider, so both calls stop at it.
        var bare = new SceneObject("bare");
        var machine = new SceneObject("ragdoll").AddComponent<ragdollMachine>();
        // The bare object sits at index 2, ahead of the last complete part, to show whether the
        // loop stops or merely skips.
        machine.parts = new SceneObject?[] { parts[0], parts[1], bare, parts[2] };

        machine.SetKinematic(true);
        machine.SetCollider(false);
        Assert.True(parts[0].GetComponent<RigidBody>()!.isKinematic && parts[1].GetComponent<RigidBody>()!.isKinematic);
        // This part is at index 3, behind the gap, so it keeps its body non-kinematic and its
        // collider enabled. Parts before the gap stay changed; nothing is rolled back.
        Assert.False(parts[2].GetComponent<RigidBody>()!.isKinematic);
        Assert.False(parts[1].GetComponent<Collider>()!.Enabled);
        Assert.True(parts[2].GetComponent<Collider>()!.Enabled);
        Assert.Contains(log.Errors, e => e.Message.Contains("SetKinematic: part 2 has no rigid body"));
        Assert.Contains(log.Errors, e => e.Message.Contains("SetCollider: part 2 has no collider"));
    }
}
