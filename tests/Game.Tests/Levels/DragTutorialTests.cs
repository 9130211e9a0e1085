using System.Numerics;
using Game.shell;

namespace Game.Tests.Levels;

/// <summary>The finger that shows the drag in the levels whose controls read the finger themselves.</summary>
public class DragTutorialTests
{
    public static TheoryData<string> Levels => new() { LevelRun.CrowdRunner, LevelRun.CoinRush };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_first_touch_of_play_puts_the_tutorial_away(string level)
    {
        using var run = LevelRun.Open(level);
        run.StartPlaying();
        Assert.True(run.Find("Hud/Tutorial").ActiveInHierarchy);
        run.Seconds(1f);
        Assert.True(run.Find("Hud/Tutorial").ActiveInHierarchy);

        run.Press(new Vector2(run.Platform.ScreenWidth / 2f, 300f));
        run.Frames(1);
        Assert.False(run.Find("Hud/Tutorial").ActiveInHierarchy);
        run.Release();
        Assert.Empty(run.Problems);
    }

    // the finger that tapped to start may stay down through the countdown: the pad never hears it
    [Theory]
    [MemberData(nameof(Levels))]
    public void A_finger_held_since_the_countdown_sees_the_tutorial_go_a_few_seconds_in(string level)
    {
        using var run = LevelRun.Open(level);
        run.TapToStart();
        run.Press(new Vector2(run.Platform.ScreenWidth / 2f, 300f));
        Assert.True(run.RunUntil(() => run.State == GameState.Play, 3f));
        run.Frames(1);
        Assert.True(run.Find("Hud/Tutorial").ActiveInHierarchy);

        run.Seconds(6.5f);
        Assert.False(run.Find("Hud/Tutorial").ActiveInHierarchy);
        Assert.Equal(GameState.Play, run.State);
        Assert.Empty(run.Problems);
    }
}
