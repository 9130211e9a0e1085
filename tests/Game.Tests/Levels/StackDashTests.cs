using System.Numerics;
using Engine.Scenes;
using Engine.Storage;
using Game.components.events;
using Game.components.mechanisms;
using Game.shell;

namespace Game.Tests.Levels;

/// <summary>Stack Dash, played through the main scene by swiping the runner between lanes.</summary>
public class StackDashTests
{
    const string Level = "Stack Dash";
    static readonly float[] Lanes = { -1.6f, 0f, 1.6f };

    static int LaneOf(float x) => Array.FindIndex(Lanes, l => MathF.Abs(l - x) < 0.8f);

    /// <summary>
    /// Plays until the level ends: the lane to be in is the one with no wall just ahead and the
    /// most crates a little further on; the runner is swiped one lane at a time toward it.
    /// </summary>
    static void Dash(LevelRun run, float seconds)
    {
        var carrier = run.Find("Carrier").Transform;
        var lanes = run.Get<swapMachine>("Carrier");
        var pieces = run.Find("Road Pieces").Transform.Children.Select(t => t.SceneObject).ToList();
        double end = run.Now + seconds;
        while (run.State == GameState.Play && run.Now < end)
        {
            float z = carrier.Position.Z;
            var score = new float[3];
            foreach (var p in pieces)
            {
                if (!p.ActiveSelf) continue;
                float dz = p.Transform.Position.Z - z;
                int lane = LaneOf(p.Transform.Position.X);
                if (p.Tag == "Wall" && dz > 0.5f && dz < 9f) score[lane] -= 100;
                if (p.Tag == "Crate" && dz > 0f && dz < 12f) score[lane] += 1;
            }
            int at = lanes.count, best = at;
            for (int l = 0; l < 3; l++)
                if (score[l] > score[best] || (score[l] == score[best] && Math.Abs(l - at) < Math.Abs(best - at))) best = l;
            if (best != at && !lanes.move) Swipe(run, best > at ? 1 : -1);
            else run.Frames(1);
        }
    }

    static void Swipe(LevelRun run, int direction)
    {
        var from = new Vector2(run.Platform.ScreenWidth / 2f, 300f);
        run.Press(from);
        run.MoveTo(from + new Vector2(direction * 160f, 10f), 3);
        run.Release();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Swiping_past_the_walls_with_a_pile_of_crates_reaches_the_finish(int seed)
    {
        using var run = LevelRun.Open(Level, seed: seed);
        var crates = run.Get<countManager>("Rules/Crates");
        run.StartPlaying();
        Assert.True(run.Find("Hud/Tutorial").ActiveSelf);
        double started = run.Now;
        Dash(run, 60f);

        Assert.Equal(GameState.Win, run.State);
        Assert.InRange(run.Now - started, 20, 60);
        Assert.False(run.Find("Hud/Tutorial").ActiveSelf);
        Assert.True(crates.counter >= 10, $"{crates.counter} crates at the finish");
        run.AssertSuccessScreen();
        // every crate on the pile is counted at the finish, the pile shows them, and the run is the best
        Assert.Equal(crates.counter, run.Get<countManager>("Rules/Delivered").counter);
        Assert.Equal(crates.counter.ToString(), run.Get<Engine.UI.UiText>("Hud/Delivered/Value").Text);
        Assert.Equal(Math.Min(8, (int)crates.counter), run.Find("Pile").Transform.Children.Count(p => p.GetChild(0).SceneObject.ActiveSelf));
        Assert.InRange(SettingsStore.GetFloat("Best FlaglastPos"), 199f, 201f);
        Assert.True(run.Buzzes(15) >= 1 + crates.counter, $"{run.Buzzes(15)} ticks for the start and {crates.counter} crates");
        Assert.Equal(1f, Engine.Timing.Time.TimeScale);
    }

    [Fact]
    public void Running_straight_into_the_walls_knocks_the_pile_off_and_loses()
    {
        using var run = LevelRun.Open(Level, seed: 4);
        var crates = run.Get<countManager>("Rules/Crates");
        run.StartPlaying();
        double started = run.Now;
        Assert.True(run.RunUntil(() => run.State != GameState.Play, 20f));

        Assert.Equal(GameState.Loss, run.State);
        // three crates in the middle lane, two lost at the first wall, two more wanted at the second
        Assert.Equal(0f, crates.counter);
        float stoppedAt = run.Find("Carrier").Transform.Position.Z;
        Assert.InRange(stoppedAt, 56f, 60f);
        Assert.InRange(run.Now - started, 7, 10);
        run.Seconds(0.5f);
        Assert.Equal(stoppedAt, run.Find("Carrier").Transform.Position.Z, 2);
        run.AssertGameOverScreen();
        Assert.InRange(SettingsStore.GetFloat("Best FlaglastPos"), 56f, 60f);
        Assert.Equal("0", run.Get<Engine.UI.UiText>("Hud/Crates/Value").Text);
        Assert.Equal(2 + 1, run.Buzzes(25));   // two walls and the loss
    }
}
