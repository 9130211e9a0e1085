using Engine.Hosting;
using Game.shell;

namespace Game.Tests.Shell;

/// <summary>Each hold-to-run level of the main catalogue played from launch with a scripted finger, to a win and to a loss.</summary>
public class LevelPlayTests
{
    // the hold-to-run levels come after the component levels in the catalogue (numbers 4 to 6);
    // hold-to-run segments after the tap that starts the level (seconds since launch; -1: held to the end)
    public static TheoryData<int, double[], bool> Runs => new()
    {
        { 4, new[] { 2.6, -1 }, true },
        { 4, new[] { 2.3, -1 }, false },
        { 5, new[] { 3.3, -1 }, true },
        { 5, new[] { 2.4, -1 }, false },
        { 6, new[] { 3.8, 4.95, 5.2, 6.67, 7.12, 8.58, 9.28, -1 }, true },
        { 6, new[] { 2.3, -1 }, false },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_level_is_won_by_dodging_the_rollers_and_lost_by_touching_one(int level, double[] holds, bool wins)
    {
        var game = ShellGame.MainScene();
        try
        {
            LevelManager.LevelIndex = level - 1;
            LevelManager.LevelDisplay = level;
            game = game.Relaunch(dir => ShellGame.MainScene(dir));
            var p = game.Platform;
            p.Schedule(new PointerEvent(1.2, PointerAction.Down, 0.5f, 0.5f));
            p.Schedule(new PointerEvent(1.3, PointerAction.Up, 0.5f, 0.5f));
            for (int i = 0; i < holds.Length; i += 2)
            {
                p.Schedule(new PointerEvent(holds[i], PointerAction.Down, 0.5f, 0.4f));
                if (holds[i + 1] > 0) p.Schedule(new PointerEvent(holds[i + 1], PointerAction.Up, 0.5f, 0.4f));
            }

            Assert.True(game.RunUntil(() => game.State is GameState.Win or GameState.Loss, 20f));
            Assert.Equal(wins ? GameState.Win : GameState.Loss, game.State);
            Assert.Equal($"LEVEL_{level:00}", LevelManager.Instance.ThisLevel!.Name);
            var rig = $"Levels/LEVEL_{level:00}/Hold To Run";
            var player = game.Object(rig + "/Player");
            game.Seconds(1.5f);
            Assert.Contains(wins ? "success" : "gameOver", game.Screens);
            Assert.Equal(wins ? 2 : 3, game.Get<Engine.Animation.Animator>(rig + "/Player/Runner").GetInteger("State"));
            Assert.Equal(wins ? 2 : 3, game.Get<Engine.Animation.Animator>("Camera Rig/Main Camera/Mascot/Runner").GetInteger("State"));
            Assert.Equal(System.Numerics.Vector3.Zero, player.GetComponent<Engine.Physics.RigidBody>()!.Velocity);
            Assert.Null(LevelManager.Instance.ThisLevel.Transform.Find("Hold To Run/Camera/Touch Pad"));   // no more running
        }
        finally { game.Dispose(); }
    }
}
