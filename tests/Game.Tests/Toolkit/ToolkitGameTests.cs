/*
 * Plays whole rounds through the real host and checks what the player would see, what is stored
 * and what is reported. Pointer scripts are fixed in clock time, `RunTo` steps frames up to a
 * given time, and the tests read the state machine, scene objects, settings store and recorded
 * analytics between steps. Trace lines and vibrations arrive through static events, which the
 * constructor joins and `Dispose` leaves. `Launch` must come before any frame or lookup, and after
 * a reload scene objects must be looked up anew.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Services;
using Engine.Storage;
using Quorvel.modules;
using Quorvel.StateMachine;

namespace Game.Tests.Toolkit;

/// <summary>The toolkit build (content/toolkit) played headless from the menu with scripted pointer input.</summary>
public sealed class ToolkitGameTests : IDisposable
{
    readonly ToolkitRun run = new("content/toolkit");
    readonly List<string> trace = new();
    /// <summary>
    /// Kept in a field so that `Dispose` removes the very delegate that was added; a second lambda
    /// would not match and the listener would outlive the test.
    /// </summary>
    readonly Action<string> onTrace;
    readonly List<int> buzzes = new();
    readonly Action<int> onBuzz;

    public ToolkitGameTests()
    {
        onTrace = line => trace.Add(line);
        Trace.AddListener(onTrace);
        onBuzz = ms => buzzes.Add(ms);
        Haptics.Requested += onBuzz;
    }

    public void Dispose()
    {
        Trace.RemoveListener(onTrace);
        Haptics.Requested -= onBuzz;
        run.Dispose();
    }

    static PointerEvent[] Tap(double t, float x, float y) =>
        new[] { new PointerEvent(t, PointerAction.Down, x, y), new PointerEvent(t + 0.1, PointerAction.Up, x, y) };

    /// <summary>
    /// The finger passes the midpoint halfway: a swipe at 1.5 from 0.5 to 0.2 goes down at 1.5,
    /// moves to 0.35 at 1.55 and lifts at 1.6.
    /// </summary>
    static PointerEvent[] Swipe(double t, float fromX, float toX) => new[]
    {
        new PointerEvent(t, PointerAction.Down, fromX, 0.5f),
        new PointerEvent(t + 0.05, PointerAction.Move, (fromX + toX) / 2, 0.5f),
        new PointerEvent(t + 0.1, PointerAction.Up, toX, 0.5f),
    };

    // level 1: the play button, then left past the first wall and right past the second
    static readonly PointerEvent[] PlayButton = Tap(1.0, 0.5f, 0.3f);
    static readonly PointerEvent[] Winning = PlayButton.Concat(Swipe(1.5, 0.5f, 0.2f)).Concat(Swipe(3.6, 0.4f, 0.7f)).ToArray();

    /// <summary>
    /// Looked up on each read, because a scene reload brings a new machine object.
    /// </summary>
    static string State => Fields.Get<StateClass>(ToolkitRun.Find<StateMachine>("StateMachine"), "CurrentState").StateName;
    /// <summary>
    /// Searches the world's roots directly and throws when none has the name; the loss test uses it
    /// for a trail that is inactive by then.
    /// </summary>
    SceneObject Root(string name) => run.Host.World.Lifecycle.Roots.First(o => o.Name == name);

    static LevelManagerModule Levels => ToolkitRun.Find<LevelManagerModule>("Level Manager Module");

    /// <summary>Runs to the given clock time, noting each state the machine passes through.</summary>
    List<string> RunTo(double t, List<string>? states = null)
    {
        states ??= new List<string>();
        while (run.Platform.Now < t)
        {
            run.Host.Frame();
            // Only a change is added, and the check comes after a frame, so a state entered and
            // left within one frame goes unseen.
            if (states.Count == 0 || states[^1] != State) states.Add(State);
        }
        return states;
    }

    /// <summary>
    /// The type is tested first, so `Part1` is read only for progression events; the prefix then
    /// leaves those about levels.
    /// </summary>
    List<string> Progressions() => run.Analytics.Where(a => a.E.Type == AnalyticsEventType.Progression && a.E.Part1!.StartsWith("Level_"))
        .Select(a => $"{a.E.Status} {a.E.Part1}").ToList();

    [Fact]
    public void Menu_to_win_banks_the_coins_counts_the_win_and_serves_the_next_level()
    {
        run.Launch(script: Winning, trace: true);
        Assert.Equal("Intro 01", Levels.loadedLevel!.Name);
        var states = RunTo(2.0);
        Assert.Equal(new[] { "menu", "play" }, states);

        // in play: the trail follows the player, picked coins fly to the counter, obstacles move and spin
        var slider = SceneObject.Find("Slider 1")!.Transform;
        var spinner = SceneObject.Find("Spinner 1")!.Transform;
        // Both are value copies, so they keep the old position and rotation while the objects go
        // on moving.
        var (sliderAt, spinnerAt) = (slider.Position, spinner.Rotation);
        RunTo(2.3);
        Assert.True(SceneObject.Find("Player Trail")!.ActiveSelf);
        Assert.Equal(SceneObject.Find("Player")!.Transform.Position, SceneObject.Find("Player Trail")!.Transform.Position);
        Assert.Contains(SceneObject.Find("UI")!.Transform.Children, c => c.SceneObject.GetComponent<CoinModuleBridge>() is not null);
        Assert.NotEqual(sliderAt, slider.Position);
        Assert.NotEqual(spinnerAt, spinner.Rotation);

        RunTo(9.0, states);
        Assert.Equal(new[] { "menu", "play", "win" }, states);
        Assert.True(SceneObject.Find("Confetti")!.ActiveInHierarchy);
        Assert.Equal(new[] { "Start Level_1", "Complete Level_1" }, Progressions());
        Assert.Equal(1, SettingsStore.GetInt("currentLevel"));
        float banked = SettingsStore.GetFloat("Coins ModuletotalCoin");
        Assert.InRange(banked, 8f, 12f);
        // With 10 coins banked, 11 vibrations are expected.
        Assert.Equal((int)banked + 1, buzzes.Count);   // a tick for every coin and one for the win

        run.RunUntilReload();
        run.Host.Frame();
        Assert.Equal("menu", State);
        Assert.Equal("Intro 02", Levels.loadedLevel!.Name);
        Assert.Equal("1", SceneObject.Find("UI")!.Transform.Find("Menu/Won/Value")!.SceneObject.GetComponent<Engine.UI.UiText>()!.Text);
        Assert.Equal(banked.ToString(System.Globalization.CultureInfo.InvariantCulture),
            SceneObject.Find("UI")!.Transform.Find("Menu/Coins/Value")!.SceneObject.GetComponent<Engine.UI.UiText>()!.Text);

        // the trace carries the analytics events, in order, with the sessions around them
        run.Host.RunSeconds(0.6f);
        // Level events are matched first; lines that fit none of the three patterns become empty
        // text and are dropped, so the result is the bare order of kinds.
        var analytics = trace.Where(l => l.Contains("\"type\":\"analytics\"")).Select(l => l.Contains("Level_1") ? "level" : l.Contains("Session_End") ? "end" : l.Contains("Session_Start") ? "start" : "").Where(s => s.Length > 0);
        // The two level entries are the start and the completion; the last start belongs to the
        // session after the reload.
        Assert.Equal(new[] { "start", "level", "level", "end", "start" }, analytics);
    }

    [Fact]
    public void Menu_to_loss_reports_the_failure_keeps_the_win_count_and_serves_the_level_again()
    {
        run.Launch(script: PlayButton);
        var states = RunTo(4.0);
        Assert.Equal(new[] { "menu", "play", "lose" }, states);
        Assert.Equal(new[] { "Start Level_1", "Fail Level_1" }, Progressions());
        Assert.True(SceneObject.Find("UI")!.Transform.Find("Lose")!.SceneObject.ActiveSelf);
        Assert.False(Root("Player Trail").ActiveSelf);
        Assert.Single(buzzes);
        // the player stopped where it hit the wall
        Assert.InRange(SceneObject.Find("Player")!.Transform.Position.Z, 10.5f, 11.5f);

        run.RunUntilReload();
        run.Host.Frame();
        Assert.Equal("menu", State);
        Assert.Equal("Intro 01", Levels.loadedLevel!.Name);
        Assert.Equal(0, SettingsStore.GetInt("currentLevel"));
        Assert.Equal(2, SettingsStore.GetInt("timesPlayed"));
    }

    [Fact]
    public void The_sound_and_vibration_switches_are_stored_and_hold_after_a_relaunch()
    {
        // sound off, vibration off, then play into the first wall
        run.Launch(script: Tap(0.6, 0.27f, 0.12f).Concat(Tap(0.9, 0.73f, 0.12f)).Concat(Tap(1.2, 0.5f, 0.3f)).ToArray());
        var music = SceneObject.Find("Music")!.GetComponent<Engine.Audio.AudioSource>()!;
        run.Host.Frame();
        Assert.True(music.IsPlaying);
        // The sound tap lifts at 0.7 and the vibration tap at 1.0, so each stop falls after one
        // tap and before the next.
        RunTo(0.8);
        Assert.False(music.IsPlaying);
        Assert.Equal(0f, SettingsStore.GetFloat("Audio"));
        RunTo(1.1);
        Assert.Equal(0, SettingsStore.GetInt("vibrate"));
        var states = RunTo(4.5);
        Assert.Equal("lose", states[^1]);
        // The same crash gives one vibration in the loss test, so an empty list shows the switch
        // at work.
        Assert.Empty(buzzes);
        Assert.False(SceneObject.Find("FailSound")!.GetComponent<Engine.Audio.AudioSource>()!.IsPlaying);

        // Quitting closes the store and the new launch opens the same data folder, so only stored
        // values carry over; no script is passed, so nothing touches the switches.
        run.Relaunch();
        run.Host.Frame();
        Assert.False(SceneObject.Find("Music")!.GetComponent<Engine.Audio.AudioSource>()!.IsPlaying);
        Assert.False(ToolkitRun.Find<AudioModule>("Audio Module").shouldPlay);
        // both switches show off as the menu opens
        foreach (var row in new[] { "Sound Button", "Vibration Button" })
        {
            var knobs = SceneObject.Find("UI")!.Transform.Find($"Menu/{row}/Switch")!;
            Assert.False(knobs.Find("Knob On")!.SceneObject.ActiveSelf, row);
            Assert.True(knobs.Find("Knob Off")!.SceneObject.ActiveSelf, row);
        }
    }
}
