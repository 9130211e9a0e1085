/*
 * Runs a multiplierSystem in a headless world and checks how its crowd grows, shrinks, recycles
 * and is counted. Crowd builds a system with templates, spawn points and a text, and Grow adds
 * members and then runs enough frames for the text to catch up. New members enter the Spawned list
 * at once while the text follows one number per frame, so tests run frames before they read the
 * count. Random picks draw on a seeded Rng, which keeps runs repeatable. Later tests add pooling
 * through recycle and reserve, and placement by a crowdFormation on the spawn parent.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Math;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.components.mechanisms;
using Game.Tests.Components.Events;

namespace Game.Tests.Components.Mechanisms;

public class MultiplierSystemTests : IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor body, so the world exists when the first
    /// SceneObject is made. Objects take no world argument, yet they turn up in host.World.
    /// </summary>
    readonly GameHost host = new(new HeadlessPlatform());
    readonly SceneObject templates;

    public MultiplierSystemTests()
    {
        // The fixed seed makes the random picks repeat. Checks such as "40 members use all 3
        // points" would otherwise depend on luck.
        Rng.Seed(1234);
        // kept switched off, like content templates, so only copies count as live members
        templates = new SceneObject("templates");
        templates.SetActive(false);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Builds a system but spawns nothing. With the defaults there is one template, member0, and
    /// three points at x 0, 2 and 4, all at z 10.
    /// </summary>
    multiplierSystem Crowd(int templateCount = 1, int points = 3)
    {
        var m = new SceneObject("crowd").AddComponent<multiplierSystem>();
        m.Spawnable = Enumerable.Range(0, templateCount).Select(i => TestKit.Child(templates, "member" + i)).ToArray<SceneObject?>();
        m.spawnPoints = Enumerable.Range(0, points).Select(i =>
        {
            var p = new SceneObject("point" + i);
            // The points lie 2 apart, so a member's position tells which point it came from.
            p.Transform.Position = new Vector3(i * 2f, 0f, 10f);
            return p.Transform;
        }).ToArray<Transform?>();
        m.text = new SceneObject("count").AddComponent<UiText>();
        return m;
    }

    /// <summary>Grows the crowd to <paramref name="n"/> members and lets the counting finish.</summary>
    void Grow(multiplierSystem m, int n)
    {
        m.PlusObjects(n);
        // The text needs one frame for each added member, hence n frames and two to spare.
        host.RunFrames(n + 2);
    }

    /// <summary>
    /// The number added is n * (count - 1) + 1, and nothing when that is negative. So 5 and 3 give
    /// 5 * 2 + 1 = 11, an empty crowd times 5 still gains 1, and 4 and 0 give -3, which adds none.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 6)]
    [InlineData(5, 3, 11)]
    [InlineData(5, 1, 1)]
    [InlineData(0, 5, 1)]
    [InlineData(4, 0, 0)]
    [InlineData(3, -2, 0)]
    public void MultiplyObjects_adds_n_times_count_minus_one_plus_one(int n, int count, int added)
    {
        var m = Crowd();
        Grow(m, n);
        // Kept for the rows that add nothing, where the text must stay as it was.
        var before = m.text!.Text;

        m.MultiplyObjects(count);
        host.RunFrames(Math.Max(added, 0) + 2);

        Assert.Equal(n + added, m.Spawned.Count);
        Assert.Equal(added == 0 ? before : (n + added).ToString(), m.text.Text);
        Assert.All(m.Spawned, s => Assert.True(s!.ActiveInHierarchy));
    }

    [Fact]
    public void The_text_counts_up_one_number_per_frame_from_the_old_size()
    {
        var m = Crowd();
        Grow(m, 10);
        var shown = new List<string>();

        m.PlusObjects(3);
        // Read before any frame has run, so the first entry is still the old size, 10. The fourth
        // frame then shows that the count stops at 13.
        shown.Add(m.text!.Text);
        for (int i = 0; i < 4; i++)
        {
            host.Frame();
            shown.Add(m.text.Text);
        }

        Assert.Equal(new[] { "10", "11", "12", "13", "13" }, shown);
        Assert.Equal(13, m.Spawned.Count);              // the members themselves appear at once
    }

    [Fact]
    public void Members_lost_while_the_text_counts_up_are_not_shown()
    {
        var m = Crowd();
        Grow(m, 10);

        m.PlusObjects(20);
        host.Frame();
        // The list holds 30 here while the text has only begun to climb from 10. The count has to
        // end at the 15 that remain, not at the 30 it set out for.
        m.DeActivateObjects(15);
        host.RunFrames(25);

        Assert.Equal(15, m.Spawned.Count);
        Assert.Equal("15", m.text!.Text);
    }

    [Fact]
    public void Members_are_copies_of_the_templates_at_the_spawn_points_with_no_parent()
    {
        var m = Crowd(points: 3);
        Grow(m, 40);
        // Positions are compared exactly, so a member must stand on a point and not merely near
        // it.
        var points = m.spawnPoints.Select(p => p!.Position).ToHashSet();
        foreach (var s in m.Spawned)
        {
            Assert.Contains(s!.Transform.Position, points);
            // The templates have a parent, but no spawnParent is set here, so the copies end up at
            // the root.
            Assert.Null(s.Transform.Parent);
            Assert.Equal(Quaternion.Identity, s.Transform.Rotation);
            Assert.DoesNotContain(s, m.Spawnable);
        }
        // every point gets used: the pick covers the whole array
        Assert.Equal(3, m.Spawned.Select(s => s!.Transform.Position).Distinct().Count());
    }

    [Fact]
    public void The_last_template_is_never_spawned()
    {
        var m = Crowd(templateCount: 3);
        Grow(m, 60);
        // A copy keeps its template's name, so the names tell which templates were used. Over 60
        // picks from three templates, member2 never appears.
        var names = m.Spawned.Select(s => s!.Name).Distinct().OrderBy(n => n).ToArray();
        Assert.Equal(new[] { "member0", "member1" }, names);
    }

    /// <summary>
    /// With 5 members the picks cover indexes 0 to 3 and leave out 4, the newest. Sizes 0 and 1
    /// also give 0, so a result of 0 does not prove that there is a member to remove.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 0, 0)]
    [InlineData(2, 0, 0)]
    [InlineData(5, 0, 3)]
    public void GetRandomSpawned_never_picks_the_newest_member(int size, int min, int max)
    {
        var m = Crowd();
        // Members are put straight into the list, which sets the size without spawning or
        // counting.
        for (int i = 0; i < size; i++) m.Spawned.Add(new SceneObject("m" + i));
        // Two hundred picks are enough, with the fixed seed, for both ends of the range to turn
        // up.
        var picks = Enumerable.Range(0, 200).Select(_ => m.GetRandomSpawned()).ToHashSet();
        Assert.Equal(min, picks.Min());
        Assert.Equal(max, picks.Max());
    }

    [Fact]
    public void Removing_one_of_two_members_always_takes_the_older()
    {
        // Repeated because the pick is random: a single round could take the older member by luck.
        for (int round = 0; round < 10; round++)
        {
            var m = Crowd();
            var older = new SceneObject("older");
            var newer = new SceneObject("newer");
            m.Spawned.AddRange(new[] { older, newer });
            m.DeActivateObjects(1);
            host.Frame();
            Assert.Equal(new[] { newer }, m.Spawned);
            Assert.False(older.IsAlive);
            Assert.Equal("1", m.text!.Text);
        }
    }

    [Fact]
    public void Removing_more_than_there_are_stops_with_an_error_after_the_last_member()
    {
        using var logs = new LogCapture();
        var m = Crowd();
        Grow(m, 2);
        // Copied first, because the removal empties the list and the members are still needed for
        // the check below.
        var members = m.Spawned.ToArray();

        // Three are asked of two. The newest is spared only while another member is left, so both
        // go, and the third removal logs the one error.
        m.DeActivateObjects(3);
        host.Frame();

        Assert.Empty(m.Spawned);
        Assert.All(members, s => Assert.False(s!.IsAlive));
        Assert.Single(logs.Errors);
        Assert.Equal("0", m.text!.Text);
    }

    [Fact]
    public void AssignCamera_points_the_virtual_camera_at_the_newest_member()
    {
        using var logs = new LogCapture();
        var m = Crowd();
        m.Cam = new SceneObject("vcam").AddComponent<VirtualCamera>();
        m.AssignCamera();                               // empty crowd: an error, nothing set
        Assert.Single(logs.Errors);
        Assert.Null(m.firstBall);
        Assert.Null(m.Cam.Follow);

        Grow(m, 4);
        m.AssignCamera();
        // Members are appended, so the last entry is the newest.
        var newest = m.Spawned[^1]!;
        Assert.Same(newest, m.firstBall);
        Assert.Same(newest.Transform, m.Cam.Follow);
        Assert.Same(newest.Transform, m.Cam.LookAt);

        m.DeActivateObjects(3);                         // removals spare the newest member
        host.Frame();
        Assert.Equal(new[] { newest }, m.Spawned);
    }

    [Fact]
    public void Spawning_without_templates_or_points_fails_with_an_error()
    {
        using var logs = new LogCapture();
        var m = Crowd();
        // Only the points are taken away and the template stays. Two members are asked for and one
        // error is logged, so spawning stops at the first failure.
        m.spawnPoints = Array.Empty<Transform?>();
        m.PlusObjects(2);
        host.Frame();
        Assert.Empty(m.Spawned);
        Assert.Single(logs.Errors);
    }

    [Fact]
    public void A_member_destroyed_elsewhere_leaves_the_crowd_and_the_count()
    {
        var m = Crowd();
        Grow(m, 5);
        SceneObject.Destroy(m.Spawned[2]);
        host.Frame();                                   // destroyed at the end of this frame...
        host.Frame();                                   // ...and dropped after the next
        Assert.Equal(4, m.Spawned.Count);
        Assert.Equal("4", m.text!.Text);
        // Four members times 2 adds 4 * 1 + 1 = 5, which makes 9. Had the destroyed member still
        // counted, 6 would have been added.
        m.MultiplyObjects(2);                           // multiplies the real crowd
        host.RunFrames(8);
        Assert.Equal(9, m.Spawned.Count);
    }

    [Fact]
    public void RemoveMember_takes_away_the_member_an_obstacle_touched_even_through_a_part()
    {
        var m = Crowd();
        // The part is added to the template before growing, so that each copy has it too.
        TestKit.Child(m.Spawnable[0]!, "body");
        Grow(m, 3);
        var hit = m.Spawned[1]!;
        var obstacle = new SceneObject("obstacle").AddComponent<tagHitMachine>();
        // The obstacle reports the child, not the member itself, so RemoveMember has to find the
        // member that owns it.
        obstacle.theObjectHit = hit.Transform.GetChild(0).SceneObject;

        m.RemoveMember(obstacle);
        m.RemoveMember(new SceneObject("stranger"));    // not a member: nothing happens
        host.Frame();

        Assert.Equal(2, m.Spawned.Count);
        Assert.DoesNotContain(hit, m.Spawned);
        Assert.False(hit.IsAlive);
        Assert.Equal("2", m.text!.Text);
    }

    [Fact]
    public void A_recycling_crowd_switches_removed_members_off_and_reuses_them()
    {
        var m = Crowd();
        m.recycle = true;
        var pivot = new SceneObject("pivot");
        pivot.Transform.Position = new Vector3(0f, 0f, 50f);
        // With a spawnParent set, members become its children. The last check relies on this to
        // tell them from the template of the same name.
        m.spawnParent = pivot.Transform;
        Grow(m, 6);
        Assert.All(m.Spawned, s => Assert.Same(pivot.Transform, s!.Transform.Parent));
        // ToList takes a snapshot before the removal changes the list. Five of six are removed,
        // which leaves the one at index 5.
        var removed = m.Spawned.Take(5).ToList();        // the newest is never picked

        m.DeActivateObjects(5);
        host.Frame();
        Assert.Single(m.Spawned);
        Assert.All(removed, s => Assert.True(s!.IsAlive && !s.ActiveSelf));

        m.PlusObjects(5);
        host.RunFrames(7);
        Assert.Equal(6, m.Spawned.Count);
        Assert.All(removed, r => Assert.Contains(r, m.Spawned));
        Assert.All(m.Spawned, s => Assert.True(s!.ActiveSelf));
        // Inactive objects are counted as well, so six in all means that the second growth reused
        // the five and made no new ones.
        Assert.Equal(6, host.World.AllObjects(true).Count(o => o.Name == "member0" && o.Transform.Parent == pivot.Transform));
    }

    [Fact]
    public void An_obstacle_sends_a_recycled_member_back_to_the_pool_and_the_crowd_forgets_it()
    {
        var m = Crowd();
        m.recycle = true;
        Grow(m, 4);
        var hit = m.Spawned[2]!;
        var obstacle = new SceneObject("obstacle").AddComponent<tagHitMachine>();
        obstacle.theObjectHit = hit;

        // The removal starts at the obstacle and not at the crowd, so the crowd has to notice by
        // itself that the member was parked. The list is right after one frame and the text after
        // the next.
        obstacle.DestroyHitObj(0f);
        host.Frame();
        Assert.True(hit.IsAlive && hit.IsParked);
        Assert.Equal(3, m.Spawned.Count);
        Assert.DoesNotContain(hit, m.Spawned);
        host.Frame();
        Assert.Equal("3", m.text!.Text);

        long made = host.World.Lifecycle.ObjectsMade;
        m.PlusObjects(1);
        // Checked with no frame in between: a pooled member is back in the list as soon as
        // PlusObjects returns.
        Assert.Same(hit, m.Spawned[^1]);
        Assert.Equal(made, host.World.Lifecycle.ObjectsMade);
    }

    [Fact]
    public void A_reserve_is_made_while_the_level_waits_and_a_crowd_of_that_size_makes_nothing()
    {
        var m = Crowd();
        m.recycle = true;
        m.reserve = 50;
        // Gives the reserve time to fill. Its copies are switched off and stay out of Spawned
        // until they are asked for.
        host.RunFrames(10);
        Assert.Empty(m.Spawned);
        Assert.All(host.World.AllObjects(true).Where(o => o.Name == "member0" && o != m.Spawnable[0]), o => Assert.False(o.ActiveSelf));

        // Read once the reserve is full, so the 50 objects made for it do not count against the
        // crowd.
        long made = host.World.Lifecycle.ObjectsMade;
        m.PlusObjects(30);
        m.MultiplyObjects(2);                           // 30 more, 61 in all: 11 are made
        host.RunFrames(70);
        Assert.Equal(61, m.Spawned.Count);
        Assert.Equal(made + 11, host.World.Lifecycle.ObjectsMade);
        Assert.Equal("61", m.text!.Text);
    }

    [Fact]
    public void The_count_also_shows_on_a_3d_text()
    {
        var m = Crowd();
        m.textMesh = new SceneObject("label").AddComponent<TextMesh>();
        Grow(m, 7);
        Assert.Equal("7", m.textMesh.text);
    }

    [Fact]
    public void A_formation_spreads_the_members_of_its_object_into_a_disc_and_then_leaves_them_alone()
    {
        // With a single point all members start in one place, so any spreading is the work of the
        // formation.
        var m = Crowd(points: 1);
        var pivot = new SceneObject("pivot");
        var formation = pivot.AddComponent<crowdFormation>();
        formation.spacing = 0.5f;
        m.spawnParent = pivot.Transform;
        Grow(m, 30);

        host.RunSeconds(2f);

        var places = m.Spawned.Select(s => s!.Transform.LocalPosition).ToList();
        for (int i = 0; i < places.Count; i++)
        {
            // A slot is flat: its Y is the member's local Z. The place in the Spawned list is also
            // the slot index.
            var slot = formation.Slot(i);
            Assert.Equal(slot.X, places[i].X, 3);
            Assert.Equal(slot.Y, places[i].Z, 3);
        }
        // neighbours keep apart, and the disc is as wide as promised
        float nearest = places.SelectMany((p, i) => places.Skip(i + 1).Select(q => Vector3.Distance(p, q))).Min();
        Assert.True(nearest > 0.3f, $"members {nearest} apart");
        Assert.Equal(formation.Radius(30), places.Max(p => new Vector2(p.X, p.Z).Length()), 3);

        // Unchanged versions over three frames show that settled members are no longer being
        // moved.
        var versions = m.Spawned.Select(s => s!.Transform.Version).ToArray();
        host.RunFrames(3);
        Assert.Equal(versions, m.Spawned.Select(s => s!.Transform.Version).ToArray());
    }

    // the leader at 3 beside a middle line with 4.75 of room either way: a 300 crowd is 9.3 wide
    [Theory]
    [InlineData(3f)]
    [InlineData(-3f)]
    [InlineData(0f)]
    public void A_formation_on_a_track_keeps_a_wide_crowd_between_the_rails_and_draws_it_out_along_the_run(float leader)
    {
        var m = Crowd(points: 1);
        var line = new SceneObject("line");
        // The line stands away from the origin, so mixing up world and line coordinates would
        // show.
        line.Transform.Position = new Vector3(10f, 0f, 40f);
        var pivot = new SceneObject("pivot");
        pivot.Transform.SetParent(line.Transform, worldPositionStays: false);
        pivot.Transform.LocalPosition = new Vector3(leader, 0f, 0f);
        var formation = pivot.AddComponent<crowdFormation>();
        formation.spacing = 0.27f;
        formation.track = line.Transform;
        // The rails are 4.75 to either side of the line, at world x 5.25 and 14.75. A leader at 3
        // has 1.75 of room on one side and 7.75 on the other.
        formation.halfWidth = 4.75f;
        m.spawnParent = pivot.Transform;
        Grow(m, 300);

        host.RunSeconds(3f);

        var across = m.Spawned.Select(s => line.Transform.InverseTransformPoint(s!.Transform.Position)).ToList();
        // Measured in the line's space. The leader lies between the two edges, and 1e-3 allows for
        // rounding.
        Assert.InRange(across.Min(p => p.X), -4.75f - 1e-3f, leader);
        Assert.InRange(across.Max(p => p.X), leader, 4.75f + 1e-3f);
        // squeezed sideways, the crowd runs longer than the round disc
        float length = across.Max(p => p.Z) - across.Min(p => p.Z);
        // Twice the radius is the width of the round disc, about 9.3. A centred crowd just fits
        // between the rails and stays nearly round, while one with an off-centre leader must be at
        // least 1.2 times as long, about 11.2.
        Assert.True(length > 2 * formation.Radius(300) * (leader == 0f ? 0.95f : 1.2f), $"the crowd is only {length} long");
        // Only the first 60 members are compared with those after them, which is 16170 pairs in
        // place of 44850.
        float nearest = across.Take(60).SelectMany((p, i) => across.Skip(i + 1).Select(q => Vector3.Distance(p, q))).Min();
        Assert.True(nearest > 0.1f, $"members {nearest} apart");
    }
}
