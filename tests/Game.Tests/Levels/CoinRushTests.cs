using Game.components.events;
using Game.shell;

namespace Game.Tests.Levels;

/// <summary>Coin rush, played through the main scene by dragging the cart as a person does.</summary>
public class CoinRushTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Catching_the_coins_on_the_gold_rings_fills_the_counter_and_wins(int seed)
    {
        using var run = LevelRun.Open(LevelRun.CoinRush, seed: seed);
        var coins = run.Get<countManager>("Rules/Coins");
        var lives = run.Get<countManager>("Rules/Lives");
        var target = run.Get<countObj>("Rules/Target");
        Assert.True(run.Find("Hud/Goal").ActiveInHierarchy);        // the goal is up on the home screen
        run.StartPlaying();
        Assert.True(run.Find("Hud/Tutorial").ActiveInHierarchy);   // the finger shows how to move
        double started = run.Now;
        var player = new CartPlayer(run);
        player.Play(70f);

        Assert.True(run.State == GameState.Win, $"{run.State} after {run.Now - started:0.0} s with {coins.counter} coins and {lives.counter} lives");
        Assert.InRange(run.Now - started, 20, 60);
        Assert.Equal(target.counter, coins.counter);
        Assert.True(lives.counter >= 1);
        Assert.False(run.Find("Hud/Tutorial").ActiveSelf);         // and went at the first touch
        run.AssertSuccessScreen();
        Assert.Equal(target.counter.ToString(), run.Get<Engine.UI.UiText>("Hud/Coins/Value").Text);
        Assert.Equal(1 + (int)target.counter, run.Buzzes(15));         // the start and every coin caught
        Assert.Equal(3 - (int)lives.counter + 1, run.Buzzes(25));      // every bomb caught and the win
        Assert.False(run.Find("Cannons").ActiveSelf);
    }

    [Fact]
    public void Catching_three_bombs_empties_the_hearts_and_loses()
    {
        using var run = LevelRun.Open(LevelRun.CoinRush);
        var lives = run.Get<countManager>("Rules/Lives");
        run.StartPlaying();
        new CartPlayer(run).Play(45f, chaseBombs: true);

        Assert.Equal(GameState.Loss, run.State);
        Assert.Equal(0f, lives.counter);
        run.AssertGameOverScreen();
        Assert.All(new[] { "H1", "H2", "H3" }, h => Assert.False(run.Find($"Hud/Hearts/{h}/Icon").ActiveSelf));
        Assert.Equal(3 + 1, run.Buzzes(25));                           // three bombs and the loss
        Assert.False(run.Find("Cannons").ActiveSelf);
    }

    // A coin that comes down on a spot can be caught there for a third of a second or more, and
    // a bomb's ring leaves time to see it, move the cart off the spot, and a third of a second over.
    [Fact]
    public void Every_coin_leaves_0_3_s_to_catch_it_and_every_bomb_warns_in_time_to_move_away()
    {
        using var run = LevelRun.Open(LevelRun.CoinRush);
        run.StartPlaying();
        var player = new CartPlayer(run);
        player.Play(25f);

        // the shots nobody caught: coins that lay on their spot until they faded, bombs that burst there
        var landed = player.Shots.Where(s => s.Lived > (s.Bomb ? player.BombFlight : player.CoinFlight + 0.5f)).ToList();
        Assert.Contains(landed, s => !s.Bomb);
        Assert.Contains(landed, s => s.Bomb);
        double moveAway = (player.HalfCart + player.BombRadius) / player.FingerSpeed;
        foreach (var shot in landed)
        {
            var (touch, warning) = player.Timing(shot);
            if (shot.Bomb)
                Assert.True(warning >= CartPlayer.Reaction + moveAway + 0.3, $"a bomb warns only {warning:0.00} s before it reaches the cart");
            else
                Assert.True(touch >= 0.3, $"a coin can be caught for only {touch:0.00} s");
        }
    }
}
