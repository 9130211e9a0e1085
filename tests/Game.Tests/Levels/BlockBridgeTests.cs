using System.Numerics;
using Engine.Scenes;
using Game.components.events;
using Game.components.mechanisms;
using Game.shell;

namespace Game.Tests.Levels;

/// <summary>Block Bridge, the sliding-block puzzle, played through the main scene by touching and swiping blocks.</summary>
public class BlockBridgeTests
{
    const string Name = "Block Bridge";

    // a first-timer looks the board over before each slide
    const float Look = 2.2f;

    /// <summary>Looks, touches a block and swipes the finger a short way; then waits for the slide to end.</summary>
    static void Swipe(LevelRun run, string block, Vector2 direction)
    {
        run.Seconds(Look);
        var at = run.ScreenOf(run.Find("Blocks/" + block).Transform.Position);
        run.Press(at);
        run.MoveTo(at + direction * 110f, 4);
        run.Release();
        run.Seconds(1.8f);
    }

    static readonly Vector2 Left = new(-1, 0), Up = new(0, 1), Down = new(0, -1);

    static (int, int) Cell(LevelRun run, string block)
    {
        var b = run.Get<Blocks>("Blocks/" + block);
        return (b.row, b.col);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(1)]
    [InlineData(2024)]
    public void Seven_slides_line_orange_blocks_up_between_the_stars_and_win(int seed)
    {
        using var run = LevelRun.Open(Name, seed: seed);
        run.StartPlaying();
        double started = run.Now;
        Assert.True(run.Find("Hud/Tutorial").ActiveInHierarchy);   // a finger shows what to do
        Assert.Equal((3, 1), Cell(run, "Start"));

        Swipe(run, "Orange B", Down);      // out of the way, onto the orange at the front
        Assert.Equal((5, 5), Cell(run, "Orange B"));
        Assert.False(run.Find("Hud/Tutorial").ActiveSelf);         // gone at the first swipe
        Swipe(run, "Blue A", Left);        // stops against the stone: a stopper for later
        Assert.Equal((2, 5), Cell(run, "Blue A"));
        Swipe(run, "Orange B", Up);        // back up under the blue, into the stars' row
        Assert.Equal((3, 5), Cell(run, "Orange B"));
        Swipe(run, "Orange B", Left);      // along the row to the first star
        Assert.Equal((3, 2), Cell(run, "Orange B"));
        Swipe(run, "Orange A", Down);      // the stone under row 3 stops it
        Swipe(run, "Orange C", Up);
        Assert.Equal(GameState.Play, run.State);
        Swipe(run, "Orange D", Up);

        Assert.Equal(new[] { (3, 2), (3, 3), (3, 4), (3, 5) }, new[] { "Orange B", "Orange A", "Orange C", "Orange D" }.Select(b => Cell(run, b)));
        Assert.True(run.RunUntil(() => run.State == GameState.Win, 3f));
        Assert.InRange(run.Now - started, 20, 60);
        Assert.Contains(run.Find("Blocks/End"), run.Get<shortestPath>("Grid").blocks);
        Assert.False(run.Get<colliderSwipeMachine>("Grid").Enabled);
        run.AssertSuccessScreen();
        Assert.True(run.Buzzes(15) >= 7, $"{run.Buzzes(15)} ticks for seven touched blocks");
        Assert.Equal(1, run.Buzzes(25));                           // the win
    }

    [Fact]
    public void Sliding_the_wrong_blocks_strands_the_line_and_the_clock_running_out_loses()
    {
        using var run = LevelRun.Open(Name);
        run.StartPlaying();
        double started = run.Now;
        Swipe(run, "Orange A", Down);
        Swipe(run, "Orange B", Up);        // into the back row, away from the stars
        Assert.Equal((1, 5), Cell(run, "Orange B"));
        Swipe(run, "Stone A", Left);       // a touched stone is selected, and never moves
        Assert.Equal((2, 4), Cell(run, "Stone A"));
        Assert.Equal((1, 5), Cell(run, "Orange B"));
        Assert.True(run.RunUntil(() => run.State != GameState.Play, 65f));

        Assert.Equal(GameState.Loss, run.State);
        Assert.InRange(run.Now - started, 59.5, 61.5);
        Assert.Equal(0f, run.Get<countManager>("Rules/Clock").counter);
        Assert.DoesNotContain(run.Find("Blocks/End"), run.Get<shortestPath>("Grid").blocks);
        run.AssertGameOverScreen();
        Assert.Equal("0", run.Get<Engine.UI.UiText>("Hud/Timer/Value").Text);
    }
}
