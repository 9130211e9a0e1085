/*
 * Checks how ObstacleModule moves, swings and spins obstacles through the ObstacleModuleBridge
 * components it attaches on start and removes on stop. The bridges run with the host's frames and
 * share one static phase, slider, which the tests expect to begin at 0.1 and to fall first. Each
 * stepping bridge uses the phase clamped to 0..1 and then moves it by the speed, turning at the
 * ends. Since the phase is shared, the number of bridges that step it changes the motion of them
 * all.
 */
using System.Numerics;
using Engine.Scenes;

namespace Game.Tests.Toolkit;

public sealed class ObstacleModuleTests : ToolkitFixture
{
    /// <summary>
    /// Returned unstarted, so a test can set bounds, speed and mode before StartModule attaches the
    /// bridges.
    /// </summary>
    static ObstacleModule Obstacles(ObstacleModule.MovementType type, params SceneObject[] obstacles)
    {
        var m = new SceneObject("Obstacle Module").AddComponent<ObstacleModule>();
        m.movementType = type;
        m.Obstacles = obstacles;
        m.move = true;
        return m;
    }

    static SceneObject Obstacle(string name, float x = 0f)
    {
        var o = new SceneObject(name);
        // Y and z are non-zero so that a motion that wrongly resets an untouched axis shows up.
        o.Transform.LocalPosition = new Vector3(x, 1, 2);
        return o;
    }

    [Fact]
    public void Left_right_motion_follows_the_shared_phase_turning_at_its_bounds()
    {
        var o = Obstacle("Saw");
        var m = Obstacles(ObstacleModule.MovementType.moveLeftRight, o);
        m.MaxLeftRight = new Vector2(1, 3);
        m.leftRightSpeed = 0.25f;
        m.StartModule();
        var ts = new List<float>();
        var phases = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            host.Frame();
            // Turns x back into the fraction between -1 and 3, the ends given by MaxLeftRight (1,
            // 3): x = -0.6 gives 0.1.
            ts.Add((o.Transform.LocalPosition.X + 1f) / 4f);
            phases.Add(ObstacleModuleBridge.slider);
        }
        Assert.Equal(new[] { 0.1f, 0f, 0.1f, 0.35f, 0.6f, 0.85f, 1f, 0.85f }, ts.Select(Round));
        // The phase is read after the step, so it runs one frame ahead of the position. It
        // overshoots to -0.15 and 1.1, which the next frame clamps to 0 and 1 before turning back.
        Assert.Equal(new[] { -0.15f, 0.1f, 0.35f, 0.6f, 0.85f, 1.1f, 0.85f, 0.6f }, phases.Select(Round));
        Assert.Equal((1f, 2f), (o.Transform.LocalPosition.Y, o.Transform.LocalPosition.Z));
    }

    static float Round(float v) => MathF.Round(v, 4);

    [Fact]
    public void Bridges_moving_the_same_way_step_the_shared_phase_once_each()
    {
        var m = Obstacles(ObstacleModule.MovementType.moveUpDown, Obstacle("A"), Obstacle("B"));
        m.upDownSpeed = 0.01f;
        m.StartModule();
        float before = ObstacleModuleBridge.slider;
        host.Frame();
        // Two bridges x 0.01 makes 0.02 per frame, negative because the phase starts out falling.
        Assert.Equal(-0.02f, ObstacleModuleBridge.slider - before, 4);
    }

    [Fact]
    public void With_move_off_nothing_moves_yet_the_phase_keeps_stepping()
    {
        var o = Obstacle("Saw");
        var m = Obstacles(ObstacleModule.MovementType.moveLeftRight, o);
        m.move = false;
        m.MaxLeftRight = new Vector2(1, 1);
        m.leftRightSpeed = 0.05f;
        m.StartModule();
        host.RunFrames(3);
        Assert.Equal(new Vector3(0, 1, 2), o.Transform.LocalPosition);
        // 0.1 falls to 0.05 and 0, then turns and rises to 0.05.
        Assert.Equal(0.05f, ObstacleModuleBridge.slider, 4);
    }

    [Fact]
    public void A_swing_turns_each_axis_from_its_own_start_by_the_offset()
    {
        var o = Obstacle("Gate");
        o.Transform.EulerAngles = new Vector3(20, 40, 0);
        var m = Obstacles(ObstacleModule.MovementType.partialRotate, o);
        m.RotateDirection = new Vector3(0, 90, 0);
        m.rotateSpeed = 0f;
        m.StartModule();
        // Half the 90 degree offset is 45, so y goes from 40 to 85. With zero speed the phase has
        // no step of its own.
        ObstacleModuleBridge.slider = 0.5f;
        host.Frame();
        var e = o.Transform.EulerAngles;
        Assert.Equal(20f, e.X, 3);
        Assert.Equal(85f, e.Y, 3);
        Assert.Equal(0f, e.Z, 3);
    }

    [Fact]
    public void A_spin_turns_by_the_step_every_frame_whatever_the_start()
    {
        var o = Obstacle("Spinner");
        o.Transform.EulerAngles = new Vector3(0, 30, 0);
        var m = Obstacles(ObstacleModule.MovementType.fullRotate, o);
        m.RotateDirection = new Vector3(0, 100, 0);
        m.rotateSpeed = 0.01f;
        m.StartModule();
        host.RunFrames(4);
        // 30 + 4 x 100 = 430 degrees; rotateSpeed does not scale the turn. Rotations are compared
        // because Euler angles wrap, and the absolute dot product because q and -q are the same
        // rotation.
        var expected = Engine.Math.Rotations.Euler(new Vector3(0, 430, 0));
        Assert.True(MathF.Abs(Quaternion.Dot(expected, o.Transform.Rotation)) > 0.9999f);
    }

    [Fact]
    public void Child_mode_moves_the_first_child_and_an_obstacle_without_one_stays_still_with_the_log_line()
    {
        var parent = Obstacle("Arm");
        var blade = parent.Child("Blade");
        var lonely = Obstacle("Lonely");
        var m = Obstacles(ObstacleModule.MovementType.moveUpDown, parent, lonely);
        m.effectTransformOf = ObstacleModule.RotateAround.Child;
        m.MaxUpDown = new Vector2(0, 10);
        m.upDownSpeed = 0.1f;
        m.StartModule();
        Assert.Equal(new[] { "Lonely must have a child" }, log.Infos);
        host.Frame();
        // The phase of 0.1 between 0 and 10 gives 1. One step of 0.1 then brings the phase to 0.
        Assert.Equal(1f, blade.Transform.LocalPosition.Y, 4);
        // the still obstacle does not step the phase either
        Assert.Equal(0f, ObstacleModuleBridge.slider, 4);
        Assert.Equal(new Vector3(0, 1, 2), parent.Transform.LocalPosition);
        Assert.Equal(new Vector3(0, 1, 2), lonely.Transform.LocalPosition);
    }

    [Fact]
    public void Stopping_removes_the_modules_own_bridges_and_leaves_the_obstacles_where_they_are()
    {
        var o = Obstacle("Saw");
        // The null entry must be skipped on both start and stop.
        var m = Obstacles(ObstacleModule.MovementType.moveLeftRight, o, null!);
        var other = Obstacles(ObstacleModule.MovementType.moveUpDown, o);
        m.MaxLeftRight = new Vector2(1, 1);
        m.leftRightSpeed = 0.2f;
        m.StartModule();
        other.StartModule();
        host.RunFrames(3);
        var at = o.Transform.LocalPosition;
        m.StopModule();
        host.Frame();
        var left = Assert.Single(o.GetComponents<ObstacleModuleBridge>());
        Assert.True(left.Serves(other));
        // Only x is compared, because the other module's bridge keeps moving y.
        Assert.Equal(at.X, o.Transform.LocalPosition.X);
    }

    [Fact]
    public void An_unknown_motion_logs_none_every_frame_and_leaves_the_phase()
    {
        var m = Obstacles((ObstacleModule.MovementType)9, Obstacle("Odd"));
        m.StartModule();
        host.RunFrames(2);
        Assert.Equal(new[] { "none", "none" }, log.Infos);
        // Exact equality works because no step has touched the starting value.
        Assert.Equal(0.1f, ObstacleModuleBridge.slider);
    }
}
