using System.Numerics;
using Engine.Scenes;
using Game.components.events;
using Game.components.mechanisms;
using Game.shell;

namespace Game.Tests.Levels;

/// <summary>The number merge, played through the main scene by dragging boxes.</summary>
public class NumberMergeTests
{
    // a first-time player's hand: most of a second to drag, longer to find the next pair, and a
    // drop that lands short of the twin's middle
    const int DragFrames = 24;
    const float LookSeconds = 1.4f, Short = 0.45f;

    /// <summary>The shown face of every box on the table (its tag is the number).</summary>
    static List<SceneObject> Faces() => World.Current!.AllObjects(false)
        .Where(o => o.GetComponent<tagHitMachine>() is not null && o.Transform.Parent?.SceneObject.GetComponent<twoZeroMachine>() is not null)
        .ToList();

    // come to rest, on the board or on top of another box: a box still falling or hopping is left alone
    static bool Resting(SceneObject face) =>
        face.Transform.Position.Y < 1.5f && face.GetComponent<Engine.Physics.RigidBody>()!.Velocity.LengthSquared() < 0.01f;

    /// <summary>Drags the biggest box that has a twin resting on the board onto that twin, as a person's hand does.</summary>
    static bool MergeOnce(LevelRun run)
    {
        var pair = Faces().Where(Resting)
            .GroupBy(f => int.Parse(f.Tag)).Where(g => g.Count() >= 2)
            .OrderByDescending(g => g.Key).FirstOrDefault();
        if (pair is null) return false;
        var (a, b) = (pair.ElementAt(0), pair.ElementAt(1));
        var from = a.Transform.Position;
        var to = b.Transform.Position;
        var drop = to + Vector3.Normalize(from - to) * Short;
        run.Press(run.ScreenOf(from));
        run.MoveTo(run.ScreenOf(drop), DragFrames);
        run.Frames(2);
        run.Release();
        run.Seconds(LookSeconds);
        return true;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Dragging_twins_together_doubles_them_up_to_64_and_wins(int seed)
    {
        using var run = LevelRun.Open(LevelRun.NumberMerge, seed: seed);
        var best = run.Get<countManager>("Rules/Best");
        Assert.True(run.Find("Hud/Goal").ActiveInHierarchy);          // the goal is up on the home screen
        run.StartPlaying();
        Assert.True(run.Find("Hud/Tutorial").ActiveInHierarchy);   // the finger shows what to do
        Assert.Equal(16f, best.counter);
        double started = run.Now;
        while (run.State == GameState.Play && run.Now - started < 60)
            if (!MergeOnce(run)) run.Seconds(0.3f);

        Assert.True(run.State == GameState.Win, $"{run.State} at {run.Now - started:F1} s, best {best.counter}, faces {string.Join(",", Faces().Select(f => f.Tag + "@" + f.Transform.Position.Y.ToString("F1")))}");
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
        Assert.False(run.Find("Hud/Tutorial").ActiveSelf);         // the finger does not stay over the result
    }
}
