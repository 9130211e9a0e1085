using System.Numerics;
using Engine.Scenes;
using Game.components.events;
using Game.components.mechanisms;
using Game.shell;

namespace Game.Tests.Levels;

/// <summary>Meteor Guard, the shield level, played through the main scene by holding and moving the pointer.</summary>
public class MeteorGuardTests
{
    const string Name = "Meteor Guard";

    static List<SceneObject> Meteors() => World.Current!.AllObjects(false).Where(o => o.Tag == "Meteor").ToList();

    /// <summary>
    /// One frame of a player's hand: the finger stays down and heads for the lowest meteor in
    /// view, no faster than a finger sweeps across the screen in about two thirds of a second.
    /// </summary>
    internal static void Guard(LevelRun run)
    {
        const float MaxStep = 24f, Hold = 1.8f;
        var lowest = Meteors().Where(m => m.Transform.Position.Y is > 1.2f and < 13.5f)
            .OrderBy(m => m.Transform.Position.Y).FirstOrDefault();
        float x = lowest?.Transform.Position.X ?? 0f;
        var goal = run.ScreenOf(new Vector3(x, Hold, 0f));
        if (!run.Held)
        {
            run.Press(goal);
            return;
        }
        var at = run.Pointer;
        var step = goal - at;
        if (step.Length() > MaxStep) step = Vector2.Normalize(step) * MaxStep;
        run.MoveTo(at + step, 1);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(1)]
    [InlineData(2024)]
    public void A_shield_held_under_the_lowest_meteor_stops_forty_and_wins(int seed)
    {
        using var run = LevelRun.Open(Name, seed: seed);
        var blocked = run.Get<countManager>("Rules/Blocked");
        run.StartPlaying();
        Assert.True(run.Find("Hud/Tutorial").ActiveInHierarchy);   // a finger shows what to do
        double started = run.Now;
        while (run.State == GameState.Play && run.Now - started < 90) Guard(run);

        Assert.Equal(GameState.Win, run.State);
        Assert.InRange(run.Now - started, 20, 60);
        Assert.True(blocked.counter >= 40);
        Assert.True(run.Get<countManager>("Rules/Lives").counter >= 1);
        Assert.False(run.Find("Sky").ActiveSelf);
        Assert.False(run.Find("Hud/Tutorial").ActiveSelf);         // gone at the first touch
        run.AssertSuccessScreen();
        Assert.True(run.Buzzes(15) >= 40, $"{run.Buzzes(15)} ticks for {blocked.counter} meteors stopped");
        // a bump for every meteor that got through, and one for the win
        Assert.Equal(3 - run.Get<countManager>("Rules/Lives").counter + 1, run.Buzzes(25));
    }

    [Fact]
    public void Without_a_shield_three_meteors_reach_the_ground_and_lose()
    {
        using var run = LevelRun.Open(Name);
        run.StartPlaying();
        double started = run.Now;
        Assert.True(run.RunUntil(() => run.State != GameState.Play, 30f));

        Assert.Equal(GameState.Loss, run.State);
        Assert.Equal(0f, run.Get<countManager>("Rules/Lives").counter);
        Assert.Equal(0f, run.Get<countManager>("Rules/Blocked").counter);
        Assert.InRange(run.Now - started, 4, 20);
        Assert.True(run.RunToResult(3f));
        Assert.True(run.ShowsGameOver);
        Assert.Equal(3 + 1, run.Buzzes(25));             // every meteor on the ground, and the loss
        run.Seconds(10f);
        Assert.Empty(Meteors());                         // burnt out or stopped: none falls for ever
        Assert.Empty(run.Problems);
    }
}
