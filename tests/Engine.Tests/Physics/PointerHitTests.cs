/*
 * Checks how pointer presses become down, drag and up hooks on the objects under them. The
 * constructor installs TopDown as the ray source, Press schedules a down and an up event at given
 * times, and running frames lets the host cast the ray and call the hooks. The tests then read the
 * order and count of entries in HookLog. The ray source belongs to the current host, so it must be
 * set or read while the right world is current.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Math;
using Engine.Physics;
using Engine.Scenes;

namespace Engine.Tests.Physics;

public class PointerHitTests : PhysicsFixture
{
    // a straight-down view of a 20 x 20 area centred on the origin
    static Ray? TopDown(Vector2 screen) =>
        new Ray(new Vector3((screen.X / 540f - 0.5f) * 20f, 20f, (screen.Y / 960f - 0.5f) * 20f), -Vector3.UnitY);

    public PointerHitTests() => PointerHits.RaySource = TopDown;

    /// <summary>
    /// Positions are fractions of the screen: 0.5 maps to the world origin through TopDown, while
    /// 0.9 lies (0.9 - 0.5) * 20 = 8 units off it.
    /// </summary>
    void Press(double down, double up, float x = 0.5f, float y = 0.5f, float upX = 0.5f, float upY = 0.5f)
    {
        platform.Schedule(new PointerEvent(down, PointerAction.Down, x, y));
        platform.Schedule(new PointerEvent(up, PointerAction.Up, upX, upY));
    }

    [Fact]
    public void Down_in_the_press_frame_drag_every_held_frame_and_up_on_release_off_the_object()
    {
        Box("target", Vector3.Zero, new Vector3(2, 2, 2)).AddComponent<HookLog>();
        // The release lies 9 units from the centre on both axes, far outside the box's half-size
        // of 1, yet the pressed object must still get the up hook.
        Press(0.1, 0.2, upX: 0.95f, upY: 0.95f);
        host.RunFrames(15);
        Assert.Equal("target:down:True", HookLog.Entries[0]);
        Assert.Equal("target:up", HookLog.Entries[^1]);
        // pressed in the frame at 0.1 s, released in the one at 0.2 s: four frames held between
        Assert.Equal(4, HookLog.Count("target:drag"));
        // One down, four drags and one up, so no hook came twice.
        Assert.Equal(6, HookLog.Entries.Count);
    }

    [Fact]
    public void No_ray_source_means_no_pointer_hooks()
    {
        PointerHits.RaySource = null;
        Box("target", Vector3.Zero, new Vector3(2, 2, 2)).AddComponent<HookLog>();
        Press(0.1, 0.2);
        host.RunFrames(15);
        Assert.Empty(HookLog.Entries);
    }

    [Fact]
    public void A_press_beside_every_object_hooks_nothing_even_when_dragged_over_one()
    {
        Box("target", Vector3.Zero, new Vector3(2, 2, 2)).AddComponent<HookLog>();
        Press(0.1, 0.3, x: 0.9f, y: 0.9f);
        // Moves onto the box while the button is held. Only the press picks a target, so nothing
        // may be logged.
        platform.Schedule(new PointerEvent(0.15, PointerAction.Move, 0.5f, 0.5f));
        host.RunFrames(20);
        Assert.Empty(HookLog.Entries);
    }

    [Theory]
    [InlineData(QueryTriggerInteraction.UseGlobal, "zone")]
    [InlineData(QueryTriggerInteraction.Ignore, "floor")]
    public void The_pointer_hits_triggers_unless_told_not_to(QueryTriggerInteraction triggers, string expected)
    {
        // The zone spans y 2.5 to 3.5 and the floor -0.5 to 0.5, so the ray from y 20 meets the
        // trigger first unless triggers are ignored.
        Box("zone", new Vector3(0, 3, 0), new Vector3(4, 1, 4), trigger: true).AddComponent<HookLog>();
        Box("floor", Vector3.Zero, new Vector3(4, 1, 4)).AddComponent<HookLog>();
        PointerHits.Of(host.World)!.Triggers = triggers;
        Press(0.1, 0.14);
        host.RunFrames(10);
        Assert.Equal($"{expected}:down:True", Assert.Single(HookLog.Entries, e => e.Contains("down")));
        Assert.All(HookLog.Entries, e => Assert.StartsWith(expected, e));
    }

    [Fact]
    public void A_collider_on_a_child_of_a_body_hooks_the_child_and_the_body_object()
    {
        var crate = new SceneObject("crate");
        // The crate has no collider of its own; the ray hits the lid, and the hook must reach the
        // body's object as well.
        Body(crate, kinematic: true);
        crate.AddComponent<HookLog>();
        var lid = Box("lid", Vector3.Zero, parent: crate);
        lid.AddComponent<HookLog>();
        Press(0.1, 0.12);
        host.RunFrames(10);
        Assert.Equal(1, HookLog.Count("crate:down:True"));
        Assert.Equal(1, HookLog.Count("lid:down:True"));
        Assert.Equal(1, HookLog.Count("crate:up"));
    }

    [Fact]
    public void Each_host_casts_with_its_own_ray_source()
    {
        var mine = PointerHits.RaySource;
        using (var other = new GameHost(new HeadlessPlatform()))
        {
            var theirs = PointerHits.RaySource;
            Assert.NotNull(theirs);          // through the main camera
            Assert.NotSame(mine, theirs);
            // Clears only the other host's source, since that host is the current one here.
            PointerHits.RaySource = null;
        }
        // RaySource follows the current world, and new objects must join this host's scene, so its
        // world is made current again first.
        host.World.MakeCurrent();
        Assert.Same(mine, PointerHits.RaySource);
        Box("target", Vector3.Zero, new Vector3(2, 2, 2)).AddComponent<HookLog>();
        Press(0.1, 0.2);
        host.RunFrames(15);
        Assert.Equal("target:down:True", HookLog.Entries[0]);
    }
}
