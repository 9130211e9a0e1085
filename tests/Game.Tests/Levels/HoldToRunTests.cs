/*
 * Plays three levels through the main scene with scripted fingers, checks both endings, and
 * measures the hazards without playing. Each test opens its own run and builds a HoldToRunCourse
 * from it; the course reads boxes and clips live from that run, so it is only good until the run
 * is disposed. The two played tests start play, let HoldToRunPlayer drive the finger, and end in
 * the shared AssertResult.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Physics;
using Game.shell;

namespace Game.Tests.Levels;

/// <summary>Levels 01 to 03: hold to run, let go to stop, past rollers and crushers to the flag.</summary>
public class HoldToRunTests
{
    public static readonly string[] Levels = { "Level 01", "Level 02", "Level 03" };

    public static TheoryData<string, int> Seeds()
    {
        var data = new TheoryData<string, int>();
        foreach (var level in Levels)
            foreach (var seed in new[] { 1, 2, 3 })
                data.Add(level, seed);
        return data;
    }

    public static TheoryData<string> Each() => new(Levels);

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Played_carefully_the_level_is_won_in_20_to_60_seconds(string level, int seed)
    {
        using var run = LevelRun.Open(level, seed: seed);
        Assert.True(run.Find("Hold To Run/Hud/Goal").ActiveInHierarchy);   // the hint is up on the home screen
        run.StartPlaying();
        var course = new HoldToRunCourse(run);
        Assert.True(run.Find("Hold To Run/Hud/Tutorial").ActiveInHierarchy);

        // Gives up after 90 s of play even if the level is still running, so the state is checked
        // before the time.
        double played = HoldToRunPlayer.PlayCarefully(run, course);

        Assert.Equal(GameState.Win, run.State);
        Assert.InRange(played, 20, 60);
        Assert.False(run.Find("Hold To Run/Hud/Tutorial").ActiveSelf);
        Assert.False(run.Find("Hold To Run/Hud/Goal").ActiveSelf);
        AssertResult(run, won: true);
    }

    [Theory]
    [MemberData(nameof(Each))]
    public void Running_into_a_hazard_loses_and_stops_the_runner(string level)
    {
        using var run = LevelRun.Open(level);
        run.StartPlaying();
        var course = new HoldToRunCourse(run);

        HoldToRunPlayer.RunIntoTheFirstHazard(run, course);

        Assert.Equal(GameState.Loss, run.State);
        // Hazards are sorted by Near, so index 0 is the one charged at. Near and Far already
        // include the runner's 0.4 radius.
        Assert.InRange(course.Runner.Position.Z, course.Hazards[0].Near - 0.5f, course.Hazards[0].Far);
        AssertResult(run, won: false);
    }

    // a press needs a third of a second to land in, and a release room to stop between hazards
    [Theory]
    [MemberData(nameof(Each))]
    public void Every_hazard_leaves_a_press_window_of_at_least_0_3_s_and_room_to_stop_before_it(string level)
    {
        using var run = LevelRun.Open(level);
        var course = new HoldToRunCourse(run);
        Assert.NotEmpty(course.Hazards);
        // The last spot known to be clear: first the runner's start, then the far edge of each
        // hazard passed.
        float behind = course.Runner.Position.Z;
        foreach (var h in course.Hazards)
        {
            float window = h.CrossingWindow();
            Assert.True(window >= 0.3f, $"{level}: {h.Name} leaves only {window:0.00} s to press in");
            // At 6.5 units per second, 0.3 s takes a gap of 1.95 units. Overlapping bands give a
            // negative room and fail too.
            float room = (h.Near - behind) / HoldToRunCourse.Speed;
            Assert.True(room >= 0.3f, $"{level}: {h.Name} leaves only {room:0.00} s to let go before it");
            behind = h.Far;
        }
        Assert.True(course.FinishZ > behind);
    }

    static void AssertResult(LevelRun run, bool won)
    {
        if (won) run.AssertSuccessScreen();
        else run.AssertGameOverScreen(4f);
        // The runner's and the mascot's animators both carry the result in State: 2 after a win, 3
        // after a loss.
        int state = won ? 2 : 3;
        Assert.Equal(state, run.Get<Animator>("Hold To Run/Player/Runner").GetInteger("State"));
        Assert.Equal(state, Engine.Scenes.SceneObject.Find("Mascot")!.GetComponentInChildren<Animator>()!.GetInteger("State"));
        Assert.Equal(Vector3.Zero, run.Get<RigidBody>("Hold To Run/Player").Velocity);
        Assert.Null(run.Level.Transform.Find("Hold To Run/Camera/Touch Pad"));   // nothing can start it again
        Assert.Equal(1, run.Buzzes(25));                                         // the result, felt
    }
}
