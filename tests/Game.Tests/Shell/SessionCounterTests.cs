/*
 * Checks that the game count goes up once per launch and not once per scene load. It reloads the
 * scene three times within one run, then relaunches on the same data, reading the static count and
 * the number of living counter objects.
 */
using Game.shell;

namespace Game.Tests.Shell;

public class SessionCounterTests
{
    /// <summary>
    /// Inactive objects are included, so a duplicate that was merely switched off would still be
    /// counted.
    /// </summary>
    static int Counters(ShellGame game) =>
        game.Host.World.AllObjects(includeInactive: true).Count(o => o.GetComponent<GameSessionCounter>() is { IsAlive: true });

    [Fact]
    public void Launches_are_counted_once_per_run_however_often_the_scene_reloads()
    {
        var game = ShellGame.Fixture();
        try
        {
            game.Frames(1);
            Assert.Equal(1, GameSessionCounter.gameCount);
            Assert.Equal(1, game.Object("Session").GetComponent<GameSessionCounter>()!.gameCounterMain);

            for (int i = 0; i < 3; i++)
            {
                UiManager.Instance.RestartGame();
                game.Frames(2);
            }
            Assert.Equal(1, GameSessionCounter.gameCount);
            // Each reload could bring in another counter from the scene, so exactly one may be
            // alive afterwards.
            Assert.Equal(1, Counters(game));

            game = game.Relaunch(dir => ShellGame.Fixture(dir));
            game.Frames(1);
            Assert.Equal(2, GameSessionCounter.gameCount);
            // A direct call adds one too, without any guard against repeats in the same run: 2
            // becomes 3.
            game.Object("Session").GetComponent<GameSessionCounter>()!.IncreaseSessionCounter();
            Assert.Equal(3, GameSessionCounter.gameCount);
        }
        finally { game.Dispose(); }
    }
}
