using Engine.Scenes;
using Game.components.events;
using Game.components.mechanisms;
using Game.shell;

namespace Game.Tests.Levels;

/// <summary>What the three component levels share with the shell's flow: waiting for play, and fresh retries.</summary>
public class LevelFlowTests
{
    /// <summary>Something that changes once a level plays: the runner's z, the boxes on the board, the shots in the air.</summary>
    static float Motion(LevelRun run, string level) => level switch
    {
        LevelRun.CrowdRunner => run.Find("Runner").Transform.Position.Z,
        LevelRun.NumberMerge => run.Get<multiplierSystem>("Spawner").Spawned.Count,
        _ => World.Current!.AllObjects(false).Count(o => o.Tag is "Coin" or "CollidingObstacle"),
    };

    [Theory]
    [InlineData(LevelRun.CrowdRunner)]
    [InlineData(LevelRun.NumberMerge)]
    [InlineData(LevelRun.CoinRush)]
    public void A_level_stays_still_on_the_home_screen_and_through_the_countdown_and_moves_once_play_starts(string level)
    {
        using var run = LevelRun.Open(level);
        float before = Motion(run, level);

        run.Seconds(3f);
        Assert.Equal(GameState.Splash, run.State);
        Assert.Equal(before, Motion(run, level));

        run.TapToStart();
        Assert.Equal(GameState.BeforePlay, run.State);
        run.Seconds(0.9f);
        Assert.Equal(GameState.BeforePlay, run.State);
        Assert.Equal(before, Motion(run, level));

        Assert.True(run.RunUntil(() => run.State == GameState.Play, 0.5f));
        run.Seconds(2f);
        Assert.NotEqual(before, Motion(run, level));
        Assert.Empty(run.Problems);
    }

    public static TheoryData<string, string, float> Counters => new()
    {
        { LevelRun.NumberMerge, "Rules/Clock", 60f },
        { LevelRun.CoinRush, "Rules/Clock", 55f },
        { LevelRun.CoinRush, "Rules/Lives", 3f },
        { LevelRun.CoinRush, "Rules/Coins", 0f },
    };

    // counters keep their last value in the settings store, so a level must set them back itself
    [Theory]
    [MemberData(nameof(Counters))]
    public void A_retry_after_a_loss_starts_the_level_again_with_its_counters_reset(string level, string counter, float start)
    {
        using var run = LevelRun.Open(level);
        run.StartPlaying();
        run.Seconds(2f);
        run.Get<countManager>(counter).AddOne();   // stored at once
        run.Get<LevelPassFail>("Finish").ExplicitFail();
        Assert.True(run.RunToResult(3f));

        run.TapOn(SceneObject.Find("Game Over Screen")!.Transform.Find("Retry Button")!.SceneObject);
        Assert.True(run.RunUntil(() => run.State == GameState.Play, 4f), "the retry did not start the level by itself");
        Assert.Equal(start, run.Get<countManager>(counter).counter);
        run.Seconds(2f);
        Assert.Equal(GameState.Play, run.State);
    }
}
