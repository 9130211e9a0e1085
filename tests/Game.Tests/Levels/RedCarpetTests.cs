using System.Numerics;
using Engine.Physics;
using Engine.Scenes;
using Game.components.events;
using Game.shell;

namespace Game.Tests.Levels;

/// <summary>Red Carpet played through the main scene: swipes turn the star's two bodyguards.</summary>
public class RedCarpetTests
{
    const string Name = "Red Carpet";

    /// <summary>A swipe across the middle of the screen, 32 pixels a frame, held a moment at its end.</summary>
    static void Swipe(LevelRun run, bool right)
    {
        float y = run.Platform.ScreenHeight * 0.45f, x = run.Platform.ScreenWidth / 2f;
        run.Press(new Vector2(x, y));
        run.MoveTo(new Vector2(x + (right ? 160f : -160f), y), 5);
        run.Frames(3);
        run.Release();
    }

    /// <summary>Photographers still running in, nearest to the star first.</summary>
    static IEnumerable<SceneObject> Incoming(SceneObject star) => World.Current!.AllObjects(false)
        .Where(o => o.Tag == "Paparazzo" && o.ActiveInHierarchy && o.GetComponent<RigidBody>()!.isKinematic)
        .OrderBy(o => Vector3.Distance(o.Transform.Position, star.Transform.Position));

    /// <summary>
    /// Until the level ends: whenever the nearest photographer comes from corners the guards do
    /// not face, swipe them round (right faces front left and back right, left the other two).
    /// </summary>
    static (int swipes, float highestThrow) Guard(LevelRun run, SceneObject star, float seconds)
    {
        bool right = false; // the guards start as a left swipe leaves them
        int swipes = 0;
        float highest = 0f;
        double end = run.Now + seconds;
        while (run.State == GameState.Play && run.Now < end)
        {
            foreach (var thrown in World.Current!.AllObjects(false).Where(o => o.Tag == "Paparazzo" && o.GetComponent<RigidBody>() is { isKinematic: false }))
                highest = MathF.Max(highest, thrown.Transform.Position.Y);
            if (Incoming(star).FirstOrDefault() is { } next && next.Name is "FL" or "BR" != right)
            {
                right = !right;
                Swipe(run, right);
                swipes++;
            }
            else run.Frames(1);
        }
        return (swipes, highest);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(12)]
    [InlineData(31)]
    public void Swiping_the_guards_round_to_every_photographer_gets_the_star_to_the_door_and_wins(int seed)
    {
        using var run = LevelRun.Open(Name, seed: seed);
        var star = run.Find("Escort/Star");
        var composure = run.Get<countManager>("Rules/Composure");
        var blocked = run.Get<countManager>("Rules/Blocked");
        run.StartPlaying();
        double started = run.Now;
        var parasol = run.Find("Escort/Star/Parasol/Canopy").Transform;
        var spin = parasol.LocalRotation;
        var (swipes, highestThrow) = Guard(run, star, 50f);

        Assert.True(run.State == GameState.Win, $"{run.State} after {run.Now - started:0.0} s, composure {composure.counter}, {blocked.counter} blocked");
        Assert.InRange(run.Now - started, 20, 60);
        Assert.Equal(3f, composure.counter);
        run.AssertSuccessScreen();
        // every photographer met a shield and flew off it; the parasol twirled with the swipes
        Assert.InRange(swipes, 12, 30);
        Assert.True(blocked.counter >= 15, $"{blocked.counter} blocked");
        Assert.True(highestThrow > 0.8f, $"the blocked flew no higher than {highestThrow}");
        Assert.NotEqual(spin, parasol.LocalRotation);
        Assert.All(Enumerable.Range(1, 10), i => Assert.True(run.Find($"Hud/Progress/P{i}/On").ActiveSelf));
    }

    [Fact]
    public void Left_alone_the_guards_face_the_wrong_corners_and_three_flashes_lose()
    {
        using var run = LevelRun.Open(Name, seed: 7);
        var composure = run.Get<countManager>("Rules/Composure");
        run.StartPlaying();
        double started = run.Now;
        Assert.True(run.RunUntil(() => run.State != GameState.Play, 20f));

        Assert.Equal(GameState.Loss, run.State);
        Assert.Equal(0f, composure.counter);
        run.AssertGameOverScreen();
    }

    [Theory]
    [InlineData(7)]
    [InlineData(12)]
    public void Each_fan_cheers_its_own_way_drawn_from_the_seed(int seed)
    {
        using var run = LevelRun.Open(Name, seed: seed);
        var ways = run.Find("Fans").Transform.Children
            .Select(f => f.SceneObject.GetComponent<Game.player.CharacterAnimationPlay>()!.anim.GetInteger("State")).ToList();

        Assert.Equal(16, ways.Count);
        Assert.All(ways, w => Assert.InRange(w, 1, 3));
        Assert.True(ways.Distinct().Count() > 1, "the fans all cheer the same way");
        Assert.Empty(run.Problems);
    }
}
