using Engine.Scenes;
using Game.components.events;
using Game.components.mechanisms;
using Game.shell;

namespace Game.Tests.Levels;

/// <summary>Level 02, the number merge, played through the main scene by dragging boxes.</summary>
public class NumberMergeTests
{
    /// <summary>The shown face of every box on the table (its tag is the number).</summary>
    static List<SceneObject> Faces() => World.Current!.AllObjects(false)
        .Where(o => o.GetComponent<tagHitMachine>() is not null && o.Transform.Parent?.SceneObject.GetComponent<twoZeroMachine>() is not null)
        .ToList();

    /// <summary>Drags the biggest box that has a twin resting on the board onto that twin.</summary>
    static bool MergeOnce(LevelRun run)
    {
        var pair = Faces().Where(f => f.Transform.Position.Y < 0.8f)
            .GroupBy(f => int.Parse(f.Tag)).Where(g => g.Count() >= 2)
            .OrderByDescending(g => g.Key).FirstOrDefault();
        if (pair is null) return false;
        var (a, b) = (pair.ElementAt(0), pair.ElementAt(1));
        run.Press(run.ScreenOf(a.Transform.Position));
        run.MoveTo(run.ScreenOf(b.Transform.Position), 8);
        run.Frames(2);
        run.Release();
        run.Seconds(0.4f);
        return true;
    }

    [Fact]
    public void Dragging_twins_together_doubles_them_up_to_64_and_wins()
    {
        using var run = LevelRun.Open(LevelRun.NumberMerge);
        var best = run.Get<countManager>("Rules/Best");
        run.StartPlaying();
        Assert.True(run.Find("Hud/Tutorial").ActiveInHierarchy);   // the finger shows what to do
        Assert.Equal(16f, best.counter);
        double started = run.Now;
        while (run.State == GameState.Play && run.Now - started < 60)
            if (!MergeOnce(run)) run.Seconds(0.3f);

        Assert.Equal(GameState.Win, run.State);
        Assert.InRange(run.Now - started, 20, 60);
        Assert.Contains(Faces(), f => f.Tag == "64");
        Assert.False(run.Find("Hud/Tutorial").ActiveSelf);         // and went at the first touch
        run.AssertSuccessScreen();
        Assert.Equal(64f, best.counter);
        Assert.Equal("64", run.Get<Engine.UI.UiText>("Hud/Best/Value").Text);
        Assert.True(run.Buzzes(15) >= 1 + 5, $"{run.Buzzes(15)} ticks for at least five merges and the start");   // 2+2 up to 64
        Assert.Equal(1, run.Buzzes(25));                                                                       // the win
        Assert.False(run.Find("Spawner").ActiveSelf);
    }

    [Fact]
    public void Boxes_left_alone_never_make_64_and_the_clock_running_out_loses()
    {
        using var run = LevelRun.Open(LevelRun.NumberMerge);
        var clock = run.Get<countManager>("Rules/Clock");
        run.StartPlaying();
        double started = run.Now;
        Assert.True(run.RunUntil(() => run.State != GameState.Play, 65f));

        Assert.Equal(GameState.Loss, run.State);
        Assert.InRange(run.Now - started, 59.5, 61.5);
        Assert.Equal(0f, clock.counter);
        Assert.DoesNotContain(Faces(), f => f.Tag == "64");
        run.AssertGameOverScreen();
        Assert.Equal("0", run.Get<Engine.UI.UiText>("Hud/Timer/Value").Text);
    }
}
