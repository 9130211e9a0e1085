using Game.Boot;
using Game.shell;
using Xunit.Abstractions;

namespace Game.Tests.Levels;

/// <summary>
/// Levels, once under way, play their frames without allocating: no garbage, no collector
/// pauses. The phone is online (a local server answers the connectivity probe), so the offline
/// dialog's retries do not run.
/// </summary>
public sealed class LevelAllocationTests : IDisposable
{
    readonly ITestOutputHelper output;
    readonly LocalProbe probe = LocalProbe.Start();

    public LevelAllocationTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => probe.Dispose();

    // every level of the catalogue
    public static TheoryData<string> Levels => new()
    {
        LevelRun.CrowdRunner, "Level 01", "Level 02", "Level 03",
        "Mole Smash", "Penalty Kick", LevelRun.CoinRush, "Stack Dash", "Frog Hop",
        "Block Bridge", "Meteor Guard", "Laser Chase",
        "Echo Drums", "Parcel Tower", "Red Carpet", "Number Merge",
    };

    /// <summary>
    /// Frames that spawn (make objects, particles bursting from a template, and the frames until
    /// those have started and joined the physics) allocate what they make; every other frame must
    /// allocate nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void Steady_frames_allocate_nothing(string level)
    {
        using var run = LevelRun.OpenOnline(level, probe.Url);
        // a first play grows the lists and pools the level needs, as long as the measured stretch
        // of the second one
        run.StartPlaying();
        run.Seconds(6f);
        run.Host.Scenes.Load(0);
        run.Frames(2);
        run.StartPlaying();
        // the first second: the level's own start-up work; and the probe of this scene answered
        run.Seconds(1f);
        Assert.True(run.RunUntil(() => probe.Answered >= 2, 10f), "the connectivity probe got no answer");
        run.Frames(10);
        var steady = new Game.Boot.SteadyFrames(run.Host.World);
        int frames = 0;
        Allocations.Quietly(() =>
        {
            for (; frames < 180 && run.State == GameState.Play; frames++)
            {
                steady.Begin();
                run.Frames(1);
                if (steady.End() is > 0 and var bytes) output.WriteLine($"{level}: frame {frames} allocated {bytes} bytes");
            }
        });
        output.WriteLine($"{level}: {steady.Bytes} bytes over {steady.Count} steady frames of {frames}");
        Assert.True(steady.Count >= 30, $"only {steady.Count} of {frames} frames made no objects and followed no spawn");
        Assert.Empty(run.Problems);
        Assert.Equal(0, steady.Bytes);
    }

    /// <summary>
    /// Crowd Runner's crowd bunches at the finish in the run's last second, where one collider
    /// touches dozens of members: the run is played to its end as the level bench plays it (the
    /// crowd kept at its size), and the steady frames of a later run counted to its end.
    /// </summary>
    [Fact]
    public void Crowd_Runner_played_to_its_finish_allocates_nothing_in_its_steady_frames()
    {
        using var run = LevelRun.OpenOnline(LevelRun.CrowdRunner, probe.Url);
        var session = new LevelBench.LevelSession(run.Host, LevelRun.CatalogueIndex(LevelRun.CrowdRunner) + 1, () => UiManager.Instance.Play()) { Seed = 7 };
        const int upTo = 60 * 60;
        // the first runs grow what a run needs; a run is not quite the run before it (the crowd
        // comes from its pool), so two of them
        for (int warm = 0; warm < 2; warm++)
        {
            session.Open(first: false);
            session.Play(upTo, null);
            Assert.False(UiManager.IsPlaying, "a first run did not end");
        }
        // the test's haptics remember every buzz of every run: a phone's keep nothing
        run.Haptics.Clear();
        session.Open(first: false);
        session.Play(60, null);
        var steady = new SteadyFrames(run.Host.World);
        Allocations.Quietly(() =>
        {
            for (int frame = 0; frame < upTo && UiManager.IsPlaying; frame++)
            {
                long before = steady.Bytes;
                session.Play(1, null, steady);
                if (steady.Bytes > before) output.WriteLine($"frame {frame} allocated {steady.Bytes - before} bytes");
            }
        });
        output.WriteLine($"{steady.Bytes} bytes over {steady.Count} steady frames");
        Assert.False(UiManager.IsPlaying, "the measured run did not end");
        int room = run.Get<Engine.Physics.Collider>("Finish").binding?.Pairs.Capacity ?? 0;
        Assert.True(room > Engine.Physics.PairRoom.Least, $"the crowd did not bunch at the finish (room for {room} contacts)");
        Assert.True(steady.Count >= 600, $"only {steady.Count} frames made no objects and followed no spawn");
        Assert.Empty(run.Problems);
        Assert.Equal(0, steady.Bytes);
    }

    /// <summary>The frame a level ends in is a frame of play too: the result screen's delay starts without garbage.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_level_end_makes_no_garbage_and_its_result_screen_follows(bool won)
    {
        using var run = LevelRun.OpenOnline("Level 01", probe.Url);
        for (int play = 0; play < 3; play++)
        {
            if (play > 0)
            {
                run.Host.Scenes.Load(0);
                run.Frames(2);
            }
            run.StartPlaying();
            run.Seconds(1f);
            Assert.True(run.RunUntil(() => probe.Answered >= play + 1, 10f), "the connectivity probe got no answer");
            var exit = run.Get<LevelPassFail>("Finish");
            var steady = new SteadyFrames(run.Host.World);
            Allocations.Quietly(() =>
            {
                steady.Begin();
                if (won) exit.ExplicitWin();
                else exit.ExplicitFail();
                run.Frames(1);
                steady.End();
            });
            // the first plays warm what a first result does, and what its screen leaves running
            // into the next play
            if (play == 2) Assert.Equal((1, 0L), (steady.Count, steady.Bytes));
            if (won) run.AssertSuccessScreen();
            else run.AssertGameOverScreen();
        }
    }
}
