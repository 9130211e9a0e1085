/*
 * Checks how numbered boxes merge into their double and split into halves through twoZeroMachine,
 * along with the vehicleSwapper that shows one numbered child at a time. Box wires a root and its
 * variants: a shown variant's tagHitMachine calls CalculateNum on the root, and enabling a variant
 * copies its tag to the root. Touch fakes a contact between two boxes, so most tests can call
 * CalculateNum directly, while one lets physics bring the boxes together. Shown and LiveBoxes read
 * the outcome. Pushes and the split's event come later than the call itself, so tests run the host
 * before checking them.
 */
using System.Numerics;
using Engine.Events;
using Engine.Hosting;
using Engine.Physics;
using Engine.Scenes;
using Game.components.events;
using Game.components.mechanisms;
using Game.Tests.Components.Events;

namespace Game.Tests.Components.Mechanisms;

public class NumberMergeTests : IDisposable
{
    readonly GameHost host = new(new HeadlessPlatform());

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A numbered box as the scene builds it: root tagged with its number, variant child k
    /// (value 2^(k+1), tagged so) with a body, a solid box and a trigger whose tag hit machine
    /// asks the root to merge; showing a variant copies its tag to the root.
    /// </summary>
    static twoZeroMachine Box(int value, int variants, Vector3 at, string name = "box")
    {
        var root = new SceneObject(name) { Tag = value.ToString() };
        root.Transform.Position = at;
        var machine = root.AddComponent<twoZeroMachine>();
        machine.ifEnabled = true;
        // The variants are the root's direct children, so a child's index is its variant number.
        // Any other child on the root would shift this.
        root.AddComponent<vehicleSwapper>().Vehicles = root.Transform;
        var tagCopy = root.AddComponent<OnEnableDisableEvent>();
        for (int k = 0; k < variants; k++)
        {
            // Variant 0 stands for 2, variant 1 for 4 and variant 2 for 8.
            int shows = 1 << (k + 1);
            var v = new SceneObject("v" + shows) { Tag = shows.ToString() };
            v.Transform.SetParent(root.Transform, false);
            // Only the variant that matches the value starts active. A value beyond the last
            // variant, such as 16 with two variants, shows none.
            v.SetActive(shows == value);
            var body = v.AddComponent<RigidBody>();
            // Without gravity boxes stay where they are put, and the velocities read later come
            // from the pushes alone.
            body.useGravity = false;
            v.AddComponent<BoxCollider>();
            var trigger = v.AddComponent<SphereCollider>();
            trigger.isTrigger = true;
            trigger.radius = 0.6f;
            var hits = v.AddComponent<tagHitMachine>();
            // Each variant listens for its own number only, so contact with a different number
            // does not ask for a merge.
            var entry = new tagHitMachine.TagHitClass { tagName = shows.ToString() };
            hits.TagHitClassList.Add(entry);
            TestKit.GetField<EventList>(entry, "FuntionOnHit").AddPersistent(Call(machine, nameof(twoZeroMachine.CalculateNum), hits));
            var onShow = v.AddComponent<OnEnableDisableEvent>();
            // Keeps the root's tag in step with the shown variant. CalculateNum takes the box's
            // own number from that tag.
            onShow.EnableEvent.AddPersistent(Call(tagCopy, nameof(OnEnableDisableEvent.changeTag), v));
        }
        return machine;
    }

    // content-style listeners, so copies of a box call their own copy's parts
    static PersistentCall Call(Component target, string operation, object argument) =>
        new(target, target.GetType().GetMethods().Single(m => m.Name == operation && m.GetParameters().Length == 1), CallArgument.Constant, argument);

    static SceneObject Variant(twoZeroMachine box, int k) => box.Transform.GetChild(k).SceneObject;

    /// <summary>
    /// Gives the index of the active child, or -1 when none is. The assertion inside fails as soon
    /// as a second active child is found, so each use also checks that at most one is shown.
    /// </summary>
    static int Shown(SceneObject box)
    {
        int shown = -1;
        for (int k = 0; k < box.Transform.ChildCount; k++)
            if (box.Transform.GetChild(k).SceneObject.ActiveSelf) { Assert.Equal(-1, shown); shown = k; }
        return shown;
    }

    /// <summary>
    /// Leaves out inactive boxes, such as those merged away, and the variants, which carry no
    /// twoZeroMachine.
    /// </summary>
    List<SceneObject> LiveBoxes() => host.World.AllObjects(false).Where(o => o.GetComponent<twoZeroMachine>() is not null).ToList();

    /// <summary>What the box's variant machine reports when it touches <paramref name="other"/>'s shown variant.</summary>
    static tagHitMachine Touch(twoZeroMachine box, twoZeroMachine other)
    {
        // Both boxes must be showing a variant, as an index of -1 has no child.
        var hits = Variant(box, Shown(box.SceneObject)).GetComponent<tagHitMachine>()!;
        hits.theObjectHit = Variant(other, Shown(other.SceneObject));
        return hits;
    }

    /// <summary>
    /// A double needs its own variant: 4 and 4 make 8, which is index 2, so three variants are
    /// enough and two are not.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 3, 1)]
    [InlineData(4, 4, 3, 2)]
    [InlineData(8, 8, 4, 3)]
    [InlineData(4, 4, 2, -1)]     // no variant for 8
    [InlineData(2, 4, 3, -1)]     // different numbers
    [InlineData(8, 4, 4, -1)]
    public void Equal_boxes_merge_into_one_box_of_the_double(int mine, int theirs, int variants, int shows)
    {
        var a = Box(mine, variants, Vector3.Zero, "a");
        var b = Box(theirs, variants, new Vector3(3f, 0f, 0f), "b");
        var merged = Fired.On(a.equalTo);

        a.CalculateNum(Touch(a, b));

        // Both numbers are stored even when no merge follows. The touched box comes first in the
        // pair.
        Assert.Equal((theirs, mine), (a.hitNum, a.myNum));
        var live = LiveBoxes();
        if (shows < 0)
        {
            Assert.Equal(new[] { a.SceneObject, b.SceneObject }, live);
            Assert.Equal(0, merged.Count);
            return;
        }
        var copy = Assert.Single(live);
        Assert.Same(a.SceneObject, copy);                              // the box itself becomes the double
        Assert.Equal(shows, Shown(copy));
        Assert.Equal((mine * 2).ToString(), copy.Tag);
        Assert.False(b.SceneObject.ActiveSelf);
        Assert.True(b.SceneObject.IsAlive);                            // switched off, not destroyed
        Assert.Equal(1, merged.Count);
        // The result stays enabled, so it can merge again.
        Assert.True(copy.GetComponent<twoZeroMachine>()!.ifEnabled);
    }

    [Fact]
    public void A_pooled_box_merged_away_goes_back_showing_its_first_face_and_comes_out_quietly_as_a_two()
    {
        var template = Box(2, 3, Vector3.Zero, "template");
        // Inactive, so the template itself does not count as a live box.
        template.SceneObject.SetActive(false);
        var pool = new ObjectPool(host.World, template.SceneObject);
        var a = pool.Take(Vector3.Zero, Quaternion.Identity).GetComponent<twoZeroMachine>()!;
        var b = pool.Take(new Vector3(3f, 0f, 0f), Quaternion.Identity).GetComponent<twoZeroMachine>()!;
        // physics carried b's face away and set it moving before the merge
        Variant(b, 0).Transform.LocalPosition = new Vector3(0.7f, 0f, 0.4f);
        host.RunFrames(2);
        // Set after two frames have run, so that the body is moving when its box is merged away.
        Variant(b, 0).GetComponent<RigidBody>()!.Velocity = new Vector3(4f, 0f, 0f);
        a.CalculateNum(Touch(a, b));
        // The face is reset during the merge itself, while parking waits for the end of the frame.
        Assert.Equal(0, Shown(b.SceneObject));
        host.Frame();
        Assert.True(b.SceneObject.IsParked);
        // Watches the face for 4 from here on, to catch it being shown again when the box leaves
        // the pool.
        var shownOnPark = Fired.On(Variant(b, 1).GetComponent<OnEnableDisableEvent>()!.EnableEvent);

        var again = pool.Take(new Vector3(-2f, 0f, 5f), Quaternion.Identity);
        Assert.Same(b.SceneObject, again);
        Assert.Equal(0, Shown(again));
        Assert.Equal("2", again.Tag);
        // The offset of 0.7 and 0.4 is gone: the face is exactly at the box root again.
        Assert.Equal(new Vector3(-2f, 0f, 5f), Variant(b, 0).Transform.Position);
        Assert.Equal(0, shownOnPark.Count);                            // the 4 it showed last plays nothing
        Assert.Equal(2, pool.Made);
        host.RunSeconds(0.05f);
        // The old speed of 4 must not come back, and a box fresh from the pool gets no upward jump
        // either.
        Assert.Equal(Vector3.Zero, Variant(b, 0).GetComponent<RigidBody>()!.Velocity);
    }

    [Fact]
    public void The_merged_box_appears_where_the_box_is_seen_and_jumps_up()
    {
        var a = Box(2, 3, Vector3.Zero, "a");
        var b = Box(2, 3, new Vector3(5f, 0f, 0f), "b");
        // physics carried the shown variant away from the box root
        Variant(a, 0).Transform.Position = new Vector3(1f, 0f, 2f);
        Variant(a, 0).Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0.2f, 0f);

        a.CalculateNum(Touch(a, b));
        var copy = Assert.Single(LiveBoxes());
        var shown = Variant(copy.GetComponent<twoZeroMachine>()!, 1);
        Assert.Equal(new Vector3(1f, 0f, 2f), copy.Transform.Position);
        // The merged box takes the position of the shown variant but not its tilt.
        Assert.Equal(Quaternion.Identity, copy.Transform.Rotation);
        Assert.Equal(new Vector3(1f, 0f, 2f), shown.Transform.Position);

        // The push is not checked right after the merge, so a few steps are run first. With
        // gravity off the upward speed is still 5 afterwards.
        host.RunSeconds(0.05f);
        var v = shown.GetComponent<RigidBody>()!.Velocity;
        Assert.Equal(5f, v.Y, 2);
        Assert.Equal(0f, v.X, 3);
        Assert.Equal(0f, v.Z, 3);
    }

    [Fact]
    public void While_disabled_neither_merging_nor_splitting_happens()
    {
        var a = Box(4, 3, Vector3.Zero, "a");
        var b = Box(4, 3, new Vector3(3f, 0f, 0f), "b");
        a.SetEnable(false);
        // Marker values: if they survive, the machine returned before it read any tag.
        a.hitNum = a.myNum = -7;
        var fired = Fired.On(a.equalTo);

        a.CalculateNum(Touch(a, b));
        a.Devide();
        // Run because a split fires its list one frame late, so an immediate check would miss it.
        host.RunFrames(2);

        Assert.Equal((-7, -7), (a.hitNum, a.myNum));
        Assert.Equal(2, LiveBoxes().Count);
        Assert.Equal(0, fired.Count);
    }

    [Fact]
    public void A_tag_that_is_not_a_number_stops_the_merge_with_an_error_and_keeps_what_was_read()
    {
        using var logs = new LogCapture();
        var a = Box(2, 3, Vector3.Zero, "a");
        var b = Box(2, 3, new Vector3(3f, 0f, 0f), "b");
        a.SceneObject.Tag = "Box";
        a.myNum = -1;

        a.CalculateNum(Touch(a, b));

        Assert.Single(logs.Errors);
        // The touched box's tag is read first and gives 2. The box's own tag then fails to parse,
        // so myNum keeps its -1.
        Assert.Equal((2, -1), (a.hitNum, a.myNum));
        Assert.Equal(2, LiveBoxes().Count);
    }

    [Fact]
    public void Two_boxes_thrown_together_merge_once_although_both_hear_the_contact()
    {
        var a = Box(2, 3, new Vector3(-3f, 0f, 0f), "a");
        var b = Box(2, 3, new Vector3(3f, 0f, 0f), "b");
        var fired = new[] { Fired.On(a.equalTo), Fired.On(b.equalTo) };
        host.RunFrames(2);
        // The boxes close 6 units at a combined speed of 20, so they meet after about 0.3 seconds,
        // within the half second run below.
        Variant(a, 0).GetComponent<RigidBody>()!.Velocity = new Vector3(10f, 0f, 0f);
        Variant(b, 0).GetComponent<RigidBody>()!.Velocity = new Vector3(-10f, 0f, 0f);

        host.RunSeconds(0.5f);

        var copy = Assert.Single(LiveBoxes());
        Assert.Equal("4", copy.Tag);
        Assert.Equal(1, Shown(copy));
        // Either box may be the one that merges, so the two counts are added up.
        Assert.Equal(1, fired.Sum(f => f.Count));
        Assert.InRange(copy.Transform.Position.X, -2.5f, 2.5f);        // where they met, not where one started
    }

    [Fact]
    public void A_merged_box_merges_again_with_a_box_of_its_new_number()
    {
        var a = Box(2, 3, Vector3.Zero, "a");
        var b = Box(2, 3, new Vector3(0f, 0f, 3f), "b");
        var c = Box(4, 3, new Vector3(1.5f, 0f, 0f), "c");
        a.CalculateNum(Touch(a, b));
        // The box c already shows 4, so it has to be left out to find the one just merged.
        var four = Assert.Single(LiveBoxes(), o => o != c.SceneObject);
        host.RunFrames(2);

        // the copy's own variant machine reports the contact, through the copy's own wiring
        var shown = Variant(four.GetComponent<twoZeroMachine>()!, 1);
        // Handed to the trigger hook directly, so the two need not overlap. The call goes through
        // the tag match and the stored listener to CalculateNum.
        var cShown = Variant(c, 1).GetComponent<BoxCollider>()!;
        ((Component)shown.GetComponent<tagHitMachine>()!).OnTriggerBegin(cShown);

        var eight = Assert.Single(LiveBoxes());
        Assert.Equal("8", eight.Tag);
        Assert.Equal(2, Shown(eight));
    }

    public static TheoryData<int, int, int> Splits => new()
    {
        { 8, 4, 1 },
        { 4, 3, 0 },
        { 16, 4, 2 },
    };

    /// <summary>
    /// Half the value decides the variant: 8 splits into two 4s at index 1, and 16 into two 8s at
    /// index 2.
    /// </summary>
    [Theory]
    [MemberData(nameof(Splits))]
    public void A_box_splits_into_two_halves_pushed_apart_along_z(int value, int variants, int shows)
    {
        var box = Box(value, variants, new Vector3(2f, 0f, 0f));
        var fired = Fired.On(box.equalTo);

        box.Devide();

        Assert.False(box.SceneObject.ActiveSelf);
        // Sorted by z, so index 0 is the half behind and index 1 the half ahead, each 1 unit from
        // where the box stood.
        var halves = LiveBoxes().OrderBy(o => o.Transform.Position.Z).ToList();
        Assert.Equal(2, halves.Count);
        Assert.Equal(new Vector3(2f, 0f, -1f), halves[0].Transform.Position);
        Assert.Equal(new Vector3(2f, 0f, 1f), halves[1].Transform.Position);
        Assert.All(halves, h => Assert.Equal(shows, Shown(h)));
        Assert.All(halves, h => Assert.Equal((value / 2).ToString(), h.Tag));
        Assert.Equal(0, fired.Count);                       // the list waits for the next frame...

        host.Frame();
        Assert.Equal(1, fired.Count);                       // ...though the box is inactive by then
        host.RunSeconds(0.05f);
        // Still 1 after more frames, so the delayed event does not repeat.
        Assert.Equal(1, fired.Count);
        // The push acts on the shown variant's body, not on the root, so the speed is read there.
        var behind = Variant(halves[0].GetComponent<twoZeroMachine>()!, shows).GetComponent<RigidBody>()!.Velocity;
        var ahead = Variant(halves[1].GetComponent<twoZeroMachine>()!, shows).GetComponent<RigidBody>()!.Velocity;
        Assert.Equal(3f, ahead.Z, 2);
        Assert.Equal(-3f, behind.Z, 2);
        Assert.Equal(3f, ahead.Y, 2);
    }

    [Theory]
    [InlineData(2, 4)]      // half of 2 has no variant
    [InlineData(16, 2)]     // 8 would need a third variant
    public void A_box_whose_half_has_no_variant_does_not_split(int value, int variants)
    {
        // For 16 with two variants only 2 and 4 exist, so the box shows nothing but still carries
        // the tag 16.
        var box = Box(value, variants, Vector3.Zero);
        var fired = Fired.On(box.equalTo);
        box.Dev();
        // Leaves time for a delayed event, so a count of 0 really means that none was sent.
        host.RunFrames(2);
        Assert.True(box.SceneObject.ActiveSelf);
        Assert.Single(LiveBoxes());
        Assert.Equal(0, fired.Count);
    }

    [Fact]
    public void SwapVehicle_shows_only_the_chosen_child_and_logs_its_index()
    {
        using var logs = new LogCapture();
        var root = new SceneObject("car");
        var swapper = root.AddComponent<vehicleSwapper>();
        swapper.Vehicles = root.Transform;
        // Five children give the valid indexes 0 to 4, which makes 5 the first one out of range.
        for (int i = 0; i < 5; i++) TestKit.Child(root, "c" + i);

        swapper.SwapVehicle(3);
        Assert.Equal(3, Shown(root));
        Assert.Contains("vehicle number3", logs.Infos);

        swapper.InableAll();
        Assert.All(root.Transform.Children, c => Assert.True(c.SceneObject.ActiveSelf));
        swapper.DisableAll();
        Assert.Equal(-1, Shown(root));

        swapper.SwapVehicle(1);
        swapper.SwapVehicle(5);                 // out of range: an error, and the shown one stays
        Assert.Single(logs.Errors);
        // The index is refused before anything is switched off, or no child would be showing now.
        Assert.Equal(1, Shown(root));
    }

    [Fact]
    public void StoptagEvent_switches_the_box_collider_off_for_one_second()
    {
        var box = Box(2, 2, Vector3.Zero);
        var target = new SceneObject("target").AddComponent<BoxCollider>();
        box.StoptagEvent(target.SceneObject);
        Assert.False(target.Enabled);
        // Checked on both sides of the one second mark: still off at 0.9 and on again by 1.1.
        host.RunSeconds(0.9f);
        Assert.False(target.Enabled);
        host.RunSeconds(0.2f);
        Assert.True(target.Enabled);
    }
}
