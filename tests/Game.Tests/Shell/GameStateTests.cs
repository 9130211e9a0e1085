/*
 * Follows UiManager through its game states, from the splash screen over the countdown to play and
 * then a win or loss. Results enter through the LevelPassFail of the fixture's level, starts
 * through Manager.Play, a tap or CheckRetries. The tests step game time past the countdown and the
 * result delay, then compare the current state, the recorded list of states and the number of
 * events fired. Further tests cover slow motion, toggling objects and the countdown text. Each one
 * has its own fixture, already advanced by one frame.
 */
using Engine.Events;
using Engine.Scenes;
using Engine.Storage;
using Engine.Timing;
using Engine.UI;
using Game.shell;

namespace Game.Tests.Shell;

/// <summary>The state machine of UiManager and its level exits, on the small fixture scene.</summary>
public class GameStateTests : IDisposable
{
    readonly ShellGame game = ShellGame.Fixture();

    public GameStateTests() => game.Frames(1);

    public void Dispose() => game.Dispose();

    LevelPassFail Exit => game.Get<LevelPassFail>("Levels/LEVEL_01");
    UiManager Manager => UiManager.Instance;

    static int Count(EventList list)
    {
        int n = 0;
        list.AddListener(() => n++);
        return n;
    }

    [Fact]
    public void A_result_while_the_home_screen_is_up_is_ignored()
    {
        Exit.ExplicitWin();
        Exit.ExplicitFail();
        // Long enough for a delayed result to arrive, so the test also rules out one that is
        // merely late.
        game.Seconds(2f);
        Assert.Equal(GameState.Splash, game.State);
        Assert.Equal(new[] { "Splash" }, game.States);
        Assert.Equal(0f, Manager.Timer);
    }

    [Fact]
    public void A_win_during_the_countdown_counts_but_the_countdown_still_ends_in_play()
    {
        int plays = 0, wins = 0;
        Manager.play.AddListener(() => plays++);
        Manager.win.AddListener(() => wins++);
        Manager.Play();
        // Half way through the countdown, so the win arrives in BeforePlay; the further 0.6 s then
        // takes the game past its end.
        game.Seconds(0.5f);
        Exit.ExplicitWin();
        Assert.Equal((GameState.Win, 1f), (game.State, Manager.Timer));

        game.Seconds(0.6f);
        Assert.Equal(GameState.Play, game.State);   // the countdown's end overwrites the result
        Assert.Equal(1, plays);
        // The win came 1.2 s ago by now, longer than the 1 s in Timer, so its delayed event must
        // have fired although the state went back to Play.
        game.Seconds(0.6f);
        Assert.Equal(1, wins);                        // the success routine was not cancelled
        // Accepted because the state is Play again, so one run can record both a win and a loss.
        Exit.ExplicitFail();
        Assert.Equal(GameState.Loss, game.State);
        Assert.Equal(new[] { "Splash", "BeforePlay", "Win", "Play", "Loss" }, game.States);
    }

    [Fact]
    public void A_win_and_a_loss_in_the_same_frame_count_only_the_win()
    {
        int fails = 0;
        Manager.fail.AddListener(() => fails++);
        Manager.Play();
        // Past the countdown, so both results arrive during play and the order of the calls
        // decides: the win changes the state first and the loss is then ignored.
        game.Seconds(1.1f);
        Exit.ExplicitWin();
        Exit.ExplicitFail();
        game.Seconds(2f);
        Assert.Equal(GameState.Win, game.State);
        Assert.Equal(0, fails);
        Assert.True(game.Object("Success").ActiveSelf);
        Assert.False(game.Object("Game Over").ActiveSelf);
    }

    [Theory]
    [InlineData(0.24f, false)]   // over UI that nothing selects
    [InlineData(0.8f, false)]    // a selectable without the start tag
    [InlineData(0.5f, true)]     // the start band
    public void Only_a_touch_that_selects_the_start_band_starts_the_level(float y, bool starts)
    {
        game.Seconds(1.1f);
        game.Tap(0.5f, y);
        game.Frames(3);
        Assert.Equal(starts ? GameState.BeforePlay : GameState.Splash, game.State);
        Assert.Equal(starts, Manager.startMove);
    }

    [Fact]
    public void After_one_start_by_touch_further_touches_never_start_again()
    {
        int starts = 0;
        Manager.beforePlay.AddListener(() => starts++);
        game.Seconds(1.1f);
        game.Tap(0.5f, 0.5f);
        // Bringing the home screen back gives a second touch the chance to start the level, so the
        // count of 1 is not just due to a hidden screen.
        game.Object("Home").SetActive(true);   // the scene polls again
        game.Seconds(0.3f);
        game.Tap(0.5f, 0.5f);
        game.Frames(3);
        Assert.Equal(1, starts);
    }

    [Theory]
    [InlineData(0, 0, GameState.Splash)]
    [InlineData(1, 1, GameState.BeforePlay)]
    [InlineData(3, 1, GameState.BeforePlay)]
    public void CheckRetries_starts_the_level_once_when_tries_were_counted(int tries, int expectedStarts, GameState expected)
    {
        int starts = 0;
        Manager.beforePlay.AddListener(() => starts++);
        // The number of tries decides whether to start, not how often: 3 gives one start, as 1
        // does. The counter reads 0 afterwards in every row.
        SettingsStore.SetInt(UiManager.TriesKey, tries);
        Manager.CheckRetries();
        Assert.Equal(expected, game.State);
        Assert.Equal(expectedStarts, starts);
        Assert.Equal(0, SettingsStore.GetInt(UiManager.TriesKey));
    }

    [Fact]
    public void SetTries_counts_up_and_ResetTries_clears()
    {
        Manager.SetTries();
        Manager.SetTries();
        Assert.Equal(2, SettingsStore.GetInt(UiManager.TriesKey));
        Manager.ResetTries();
        Assert.Equal(0, SettingsStore.GetInt(UiManager.TriesKey));
    }

    [Fact]
    public void Two_slow_motions_in_a_row_overlap_and_each_ends_at_normal_speed()
    {
        Manager.SlowFastTime(true);
        game.Frames(1);
        Manager.SlowFastTime(true);
        // Checked soon after both calls, while neither run is over, so the second has not
        // disturbed the slow speed.
        game.Seconds(0.34f);
        Assert.Equal(UiManager.SlowTimeScale, Time.TimeScale);
        var restores = new List<double>();
        Assert.True(game.RunUntil(() => { if (Time.TimeScale == 1f) restores.Add(game.Now); return restores.Count > 0; }, 5f));
        // scaled: one second at 0.45 lasts about 2.2 s of real time
        Assert.InRange(game.Host.World.Clock.RealTime, 0.3 + 2.2, 0.3 + 2.5);
        // Gives the overlapping second run time to end too; it must leave the speed at 1 as well.
        game.Seconds(3f);
        Assert.Equal(1f, Time.TimeScale);
        Manager.SlowFastTime(false);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void MakeTf_toggles_by_the_state_in_the_hierarchy()
    {
        var parent = new SceneObject("Parent");
        var child = new SceneObject("Child");
        child.Transform.SetParent(parent.Transform);
        child.SetActive(false);
        parent.SetActive(false);

        Manager.MakeTf(child);        // not active in the hierarchy: it is switched on itself
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        // The child is now active in the hierarchy, so the same call switches it off. The choice
        // depends on the parents, but what changes is the child's own flag.
        Manager.MakeTf(child);
        Assert.False(child.ActiveSelf);
    }

    [Fact]
    public void An_unknown_state_is_stored_and_then_refused()
    {
        var bad = (GameState)9;
        // The setter stores the value before it throws, so a caller that catches the exception is
        // left with state 9. None of the known in-game states matches it, hence NotPlayAndClosed
        // is true.
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => Manager.StateOfGame = bad);
        Assert.Equal("value", ex.ParamName);
        Assert.Equal(bad, Manager.StateOfGame);
        Assert.True(UiManager.NotPlayAndClosed);
    }

    /// <summary>
    /// The last column is true just where the other three are false: Splash, Win and Loss.
    /// </summary>
    [Theory]
    [InlineData(GameState.Splash, false, false, false, true)]
    [InlineData(GameState.BeforePlay, false, false, true, false)]
    [InlineData(GameState.Play, true, false, false, false)]
    [InlineData(GameState.Closed, false, true, false, false)]
    [InlineData(GameState.Win, false, false, false, true)]
    [InlineData(GameState.Loss, false, false, false, true)]
    public void The_static_queries_read_the_state(GameState state, bool playing, bool closed, bool before, bool notPlay)
    {
        // Set through stGame and not StateOfGame, so the queries are tested without going through
        // the setter.
        Manager.stGame = state;
        Assert.Equal((playing, closed, before, notPlay), (UiManager.IsPlaying, UiManager.ClosedGamePlay, UiManager.IsBeforePlay, UiManager.NotPlayAndClosed));
    }

    [Fact]
    public void The_countdown_text_is_written_once_per_run_of_its_animation()
    {
        var play = UiManager.Instance.allCanvas.playArea;
        game.Object("Play").SetActive(true);
        var text = game.Get<UiText>("Play/Countdown/Text");
        play.PlayTxtAppearAnim("A");
        for (int i = 0; i < 10; i++)
        {
            game.Frames(1);
            // The text is offered again in every frame, but while the animation runs the call must
            // change nothing, so A stays.
            play.PlayTxtAppearAnim("B");
        }
        Assert.Equal("A", text.Text);
        game.Seconds(0.5f);            // the fixture's pop lasts 0.4 s
        play.PlayTxtAppearAnim("C");
        Assert.Equal("C", text.Text);
    }

    [Fact]
    public void The_countdown_without_a_completion_action_just_ends()
    {
        // With null in place of the action the timer must run out without an exception, and the
        // state stays Splash because the timer alone does not move the game on.
        Manager.ShowWaitTimerTxt(0.5f, null);
        game.Seconds(0.7f);
        Assert.Equal(GameState.Splash, game.State);
    }
}
