using System.Numerics;
using Engine.Scenes;
using Game.components.events;
using Game.shell;

namespace Game.Tests.Levels;

/// <summary>Echo Drums, played through the main scene by tapping the drums.</summary>
public class EchoDrumsTests
{
    const string Level = "Echo Drums";

    /// <summary>The song the level picked when play started.</summary>
    static sequenceManager Song(LevelRun run) =>
        run.Find("Songs").Transform.Children.Select(c => c.SceneObject).Single(s => s.ActiveSelf).GetComponent<sequenceManager>()!;

    /// <summary>Waits for the player's turn (the lid over the drums lifted) while the level plays.</summary>
    static bool AwaitTurn(LevelRun run) =>
        run.RunUntil(() => !run.Find("Lid").ActiveSelf || run.State != GameState.Play, 10f) && run.State == GameState.Play;

    static void Tap(LevelRun run, int drum)
    {
        var top = run.Find($"Drums/D{drum}").Transform.Position + new Vector3(0, 0.85f, 0);
        run.Press(run.ScreenOf(top));
        run.Release();
        run.Seconds(0.45f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    // seeds 1, 2 and 3 pick the three songs
    public void Tapping_every_tune_back_wins(int seed)
    {
        using var run = LevelRun.Open(Level, seed: seed);
        run.StartPlaying();
        double started = run.Now;
        var song = Song(run);
        Assert.True(AwaitTurn(run));
        // the finger shows the first drum, and goes at the first tap
        Assert.True(run.Find($"Hands/H{song.sequence[0]}").ActiveSelf);
        while (AwaitTurn(run))
            Tap(run, song.sequence[0]);

        Assert.Equal(GameState.Win, run.State);
        Assert.InRange(run.Now - started, 20, 60);
        Assert.Empty(song.sequence);
        Assert.False(run.Find("Hands").ActiveSelf);
        run.AssertSuccessScreen();
        Assert.Equal("18", run.Get<Engine.UI.UiText>("Hud/Beats/Value").Text);
        Assert.All(new[] { "H1", "H2", "H3" }, h => Assert.True(run.Find($"Hud/Hearts/{h}/Icon").ActiveSelf));
        Assert.Equal(1 + 3, run.Buzzes(15));   // the start and the end of each tune but the last
        Assert.Equal(1, run.Buzzes(25));       // the win
    }

    [Fact]
    public void Three_wrong_drums_lose()
    {
        using var run = LevelRun.Open(Level, seed: 4);
        run.StartPlaying();
        var song = Song(run);
        var hearts = run.Get<countManager>("Rules/Hearts");
        // the first beat right, then a wrong drum every turn
        Assert.True(AwaitTurn(run));
        Tap(run, song.sequence[0]);
        for (int wrong = 1; wrong <= 3; wrong++)
        {
            Assert.True(AwaitTurn(run));
            Tap(run, song.sequence[0] % 4 + 1);
            Assert.Equal(3 - wrong, hearts.counter);
        }

        Assert.True(run.RunUntil(() => run.State != GameState.Play, 2f));
        Assert.Equal(GameState.Loss, run.State);
        Assert.True(run.Find("Lid").ActiveSelf);
        run.AssertGameOverScreen();
        Assert.Equal("1", run.Get<Engine.UI.UiText>("Hud/Beats/Value").Text);
        Assert.All(new[] { "H1", "H2", "H3" }, h => Assert.False(run.Find($"Hud/Hearts/{h}/Icon").ActiveSelf));
        Assert.Equal(3 + 1, run.Buzzes(25));   // every wrong drum and the loss
    }
}
