using Engine.Scenes;
using Game.components.events;
using Game.player;
using Game.shell;

namespace Game.Tests.Levels;

/// <summary>Level 03, coin rush, played through the main scene by dragging the cart.</summary>
public class CoinRushTests
{
    /// <summary>
    /// Plays until the level ends. Each frame it reads where every falling shot will land (from
    /// its last step) and steers the cart under the nearest shot of the wanted kind; when
    /// chasing coins it passes over a coin that comes down beside a bomb, and steps away from a
    /// bomb about to land on the cart.
    /// </summary>
    static void ChaseShots(LevelRun run, string wanted, float seconds)
    {
        const float Near = 1.4f;
        var side = run.Find("Cart/Side").Transform;
        float perPixel = run.Get<playerC>("Cart").speed / 1000f;
        float line = side.Position.Z;
        var last = new Dictionary<SceneObject, System.Numerics.Vector3>();
        var falling = new List<(string tag, float x, float z)>();
        double end = run.Now + seconds;
        while (run.State == GameState.Play && run.Now < end)
        {
            falling.Clear();
            foreach (var shot in World.Current!.AllObjects(false))
            {
                if (shot.Tag is not ("Coin" or "CollidingObstacle") || shot.Transform.Parent is not null) continue;
                var p = shot.Transform.Position;
                if (last.TryGetValue(shot, out var q) && q.Z - p.Z > 1e-3f && p.Z > line - 0.3f)
                    falling.Add((shot.Tag, p.X + (p.X - q.X) / (q.Z - p.Z) * (p.Z - line), p.Z));
                last[shot] = p;
            }
            float at = side.LocalPosition.X;
            float? target = null;
            foreach (var f in falling.Where(f => f.tag == wanted).OrderBy(f => f.z))
            {
                bool guarded = wanted == "Coin" && falling.Any(b => b.tag != wanted && MathF.Abs(b.x - f.x) < Near && MathF.Abs(b.z - f.z) < 3f);
                if (!guarded) { target = f.x; break; }
            }
            if (wanted == "Coin" && falling.Where(b => b.tag != wanted && b.z < line + 3f).OrderBy(b => b.z).FirstOrDefault() is { tag: not null } bomb
                && MathF.Abs(bomb.x - (target ?? at)) < Near)
                target = bomb.x > 0 ? bomb.x - 2f : bomb.x + 2f;
            run.SteerToward(side, target ?? at, perPixel);
        }
    }

    [Fact]
    public void Catching_the_coins_fills_the_counter_and_32_win()
    {
        using var run = LevelRun.Open(LevelRun.CoinRush);
        var coins = run.Get<countManager>("Rules/Coins");
        var lives = run.Get<countManager>("Rules/Lives");
        run.StartPlaying();
        Assert.True(run.Find("Hud/Tutorial").ActiveInHierarchy);   // the finger shows how to move
        double started = run.Now;
        ChaseShots(run, "Coin", 50f);

        Assert.True(run.State == GameState.Win, $"{run.State} after {run.Now - started:0.0} s with {coins.counter} coins and {lives.counter} lives");
        Assert.InRange(run.Now - started, 20, 45);
        Assert.Equal(32f, coins.counter);
        Assert.True(lives.counter >= 1);
        Assert.False(run.Find("Hud/Tutorial").ActiveSelf);         // and went at the first touch
        run.AssertSuccessScreen();
        Assert.Equal("32", run.Get<Engine.UI.UiText>("Hud/Coins/Value").Text);
        Assert.Equal(1 + 32, run.Buzzes(15));                          // the start and every coin caught
        Assert.Equal(3 - (int)lives.counter + 1, run.Buzzes(25));      // every bomb caught and the win
        Assert.False(run.Find("Cannons").ActiveSelf);
    }

    [Fact]
    public void Catching_three_bombs_empties_the_hearts_and_loses()
    {
        using var run = LevelRun.Open(LevelRun.CoinRush);
        var lives = run.Get<countManager>("Rules/Lives");
        run.StartPlaying();
        ChaseShots(run, "CollidingObstacle", 45f);

        Assert.Equal(GameState.Loss, run.State);
        Assert.Equal(0f, lives.counter);
        run.AssertGameOverScreen();
        Assert.All(new[] { "H1", "H2", "H3" }, h => Assert.False(run.Find($"Hud/Hearts/{h}/Icon").ActiveSelf));
        Assert.Equal(3 + 1, run.Buzzes(25));                           // three bombs and the loss
        Assert.False(run.Find("Cannons").ActiveSelf);
    }
}
