using System.Numerics;
using Engine.Physics;
using Engine.Scenes;
using Game.components.events;
using Game.shell;

namespace Game.Tests.Levels;

/// <summary>Mole Smash, played through the main scene by tapping the moles.</summary>
public class MoleSmashTests
{
    const string Level = "Mole Smash";

    /// <summary>The moles up and not yet whacked, once they are fully out of their holes.</summary>
    static List<SceneObject> MolesUp(LevelRun run) => run.Find("Moles").Transform.Children
        .Select(t => t.SceneObject)
        .Where(m => m.ActiveSelf && m.Transform.Find("Body") is { } body
            && body.SceneObject.GetComponent<BoxCollider>()!.Enabled && body.LocalPosition.Y > -0.1f)
        .ToList();

    static void Tap(LevelRun run, Vector2 at)
    {
        run.Press(at);
        run.Release();
    }

    /// <summary>Whacks every mole that is up, twice on a helmet, until the level ends.</summary>
    static int WhackAll(LevelRun run, float seconds)
    {
        int helmets = 0;
        double end = run.Now + seconds;
        while (run.State == GameState.Play && run.Now < end)
        {
            var mole = MolesUp(run).FirstOrDefault();
            if (mole is null)
            {
                run.Frames(1);
                continue;
            }
            var at = run.ScreenOf(mole.Transform.Position + new Vector3(0, 0.7f, 0));
            bool helmet = mole.Transform.Find("Body/Helmet")!.SceneObject.ActiveSelf;
            Tap(run, at);
            if (helmet)
            {
                helmets++;
                // one tap only clinks the helmet
                Assert.False(mole.GetComponent<timeBoolEvent>()!.yes);
                Tap(run, at);
            }
            // (unless the day ended between the taps)
            Assert.True(mole.GetComponent<timeBoolEvent>()!.yes || run.State != GameState.Play);
        }
        return helmets;
    }

    static Engine.Math.Rect Rect(SceneObject ui) => ui.GetComponent<Engine.UI.UiRect>()!.ScreenRect;

    /// <summary><paramref name="upper"/> sits wholly over <paramref name="lower"/> on screen, with a few pixels of room between them.</summary>
    static void AssertApart(Engine.Math.Rect upper, Engine.Math.Rect lower, string what) =>
        Assert.True(upper.Y >= lower.YMax + 4f, $"{what}: {upper.Y - lower.YMax:0} px of room between {upper} and {lower} under it");

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Whacking_every_mole_until_the_day_is_over_wins(int seed)
    {
        using var run = LevelRun.Open(Level, seed: seed);
        run.StartPlaying();
        Assert.True(run.Find("Hud/Tutorial").ActiveSelf);
        double started = run.Now;
        int helmets = WhackAll(run, 60f);

        Assert.Equal(GameState.Win, run.State);
        Assert.InRange(run.Now - started, 30, 40);
        Assert.True(helmets > 0);
        var moles = run.Find("Moles");
        float whacked = run.Get<countManager>("Rules/Whacked").counter;
        // every mole that came out was whacked but those still coming up as the day ended, and more came as it went on
        Assert.InRange(moles.GetComponent<TotalChildCount>()!.counter - whacked, 0, 2);
        Assert.True(whacked > 40, $"{whacked} moles");
        Assert.Equal(3f, run.Get<countManager>("Rules/Lives").counter);
        Assert.False(run.Find("Hud/Tutorial").ActiveSelf);
        Assert.True(run.RunToResult(4f));
        Assert.True(run.ShowsSuccess);
        Assert.True(run.Problems.Count == 0, string.Join("\n", run.Problems.Distinct()));
        Assert.Equal(whacked.ToString(), run.Get<Engine.UI.UiText>("Hud/Whacked/Value").Text);
        Assert.False(moles.ActiveSelf);
        Assert.Equal(1 + (int)whacked, run.Buzzes(15));   // the start and every whack
        // the mallet struck where the finger was, and never left the lawn between the holes
        var mallet = run.Find("Mallet").Transform.Position;
        Assert.InRange(mallet.X, -2.3f, 2.3f);
        Assert.InRange(mallet.Z, 0.4f, 5.8f);
        Assert.Equal(0f, mallet.Y, 3);
        Assert.Equal(1, run.Buzzes(25));                  // the win
        // once the title has popped in, the counters stay clear of it
        run.Seconds(1.5f);
        var banner = Rect(SceneObject.Find("Success Screen")!.Transform.Find("Banner")!.SceneObject);
        foreach (var counter in new[] { "Hud/Whacked", "Hud/Day", "Hud/Hearts" }) AssertApart(Rect(run.Find(counter)), banner, counter);
    }

    [Fact]
    public void Three_moles_left_alone_get_away_and_lose()
    {
        using var run = LevelRun.Open(Level, seed: 4);
        run.StartPlaying();
        double started = run.Now;
        // a finger on the lawn beside the holes: the mallet follows it only to the edge of the holes
        var lawn = run.ScreenOf(new Vector3(-2.9f, 0, -0.2f));
        Assert.InRange(lawn.X, 1f, run.Platform.ScreenWidth - 1f);
        Assert.InRange(lawn.Y, 1f, run.Platform.ScreenHeight - 1f);
        run.Press(lawn);
        run.Frames(2);
        run.Release();
        var mallet = run.Find("Mallet").Transform.Position;
        Assert.Equal((-2.3f, 0f, 0.4f), (MathF.Round(mallet.X, 3), MathF.Round(mallet.Y, 3), MathF.Round(mallet.Z, 3)));
        Assert.True(run.RunUntil(() => run.State != GameState.Play, 20f));

        Assert.Equal(GameState.Loss, run.State);
        Assert.InRange(run.Now - started, 1.8, 8);
        Assert.Equal(0f, run.Get<countManager>("Rules/Lives").counter);
        Assert.Equal(0f, run.Get<countManager>("Rules/Whacked").counter);
        run.AssertGameOverScreen();
        Assert.All(new[] { "H1", "H2", "H3" }, h => Assert.False(run.Find($"Hud/Hearts/{h}/Icon").ActiveSelf));
        Assert.False(run.Find("Moles").ActiveSelf);
        Assert.Equal(3 + 1, run.Buzzes(25));   // three moles away and the loss
    }

    [Fact]
    public void The_back_button_goes_home_without_a_result()
    {
        using var run = LevelRun.Open(Level, seed: 5);
        // on the home screen the corner is the menu button's
        Assert.False(run.Find("Hud/Back").ActiveSelf);
        run.StartPlaying();
        run.Seconds(1f);
        AssertApart(Rect(run.Find("Hud/Back")), Rect(run.Find("Hud/Hearts")), "the back button over the hearts");
        run.TapOn(run.Find("Hud/Back"));
        run.Frames(3);

        Assert.Equal(GameState.Splash, run.State);
        Assert.True(UiManager.Instance.allCanvas.home.SceneObject.ActiveInHierarchy);
        // the same level waits afresh: no mole out yet
        Assert.Equal(0, run.Find("Moles").Transform.ChildCount);
        Assert.Empty(run.Problems);
    }
}
