/*
 * Plays the main scene through simulated touches and checks the game's state, its screens, its
 * stored values and the lines it logs. A run goes from Splash through a one-second countdown to
 * Play, and is then ended by calling the level's finish object directly, so no level has to be
 * really played. After that the success or game over screen appears, and its button reloads the
 * scene. Level and coins pass from one scene or launch to the next through the settings store,
 * which the relaunch tests reopen from a data folder.
 */
using Engine.Storage;
using Engine.UI;
using Game.shell;

namespace Game.Tests.Shell;

/// <summary>The main scene as a player meets it: home, countdown, play, result, next level or retry.</summary>
public class LevelFlowTests
{
    /// <summary>
    /// Touch positions are fractions of the screen, so this is its centre on either axis.
    /// </summary>
    const float Middle = 0.5f;

    /// <summary>
    /// Touches in the first second land on a blocker, so 1.2 s must pass before the tap counts. The
    /// tap only begins the countdown. Play follows about a second later, well within the limit of 2
    /// s.
    /// </summary>
    static void StartByTouch(ShellGame game)
    {
        game.Seconds(1.2f);
        game.Tap(Middle, Middle);
        Assert.Equal(GameState.BeforePlay, game.State);
        Assert.True(game.RunUntil(() => game.State == GameState.Play, 2f));
    }

    /// <summary>
    /// Looks the finish up under the current level's name, so it must be called again after a
    /// reload and needs a level that has already started.
    /// </summary>
    static LevelPassFail Exit(ShellGame game) => game.Get<LevelPassFail>($"Levels/{LevelManager.Instance.ThisLevel!.Name}/Finish");

    [Fact]
    public void A_fresh_install_shows_level_01_and_100000_coins()
    {
        using var game = ShellGame.MainScene();
        game.Frames(2);

        Assert.Equal("Level 01", game.Text("Home Screen/Title/Text"));
        Assert.Equal("100000", game.Text("Persistent Screen/Coins/Amount"));
        Assert.Equal(GameState.Splash, game.State);
        // Single also proves that the level was set up just once during the first two frames.
        var level = Assert.Single(game.Lines("level"));
        Assert.Equal(("LEVEL_01", 0.0), (level.Str("name"), level.Num("index")));
        Assert.True(game.Object("Levels/LEVEL_01").ActiveInHierarchy);
        Assert.False(game.Object("Loading").ActiveSelf);
        Assert.Equal(new[] { "persistent", "home" }, game.Screens.Take(2));
        Assert.Equal(1, SettingsStore.GetInt(UiManager.TimesKey));
    }

    [Fact]
    public void A_touch_on_the_start_band_counts_down_one_second_with_GO_then_plays()
    {
        using var game = ShellGame.MainScene();
        game.Seconds(1.2f);
        // Pressed and not released: the countdown begins on the touch itself, and the selection is
        // on an object with the drag tag while the finger is still down.
        game.Press(Middle, Middle);

        var before = game.LastLine("state", "state", "BeforePlay");
        Assert.Equal(UiManager.DragTag, UiEventSystem.Current!.Selected!.Tag);
        Assert.True(game.Object("Play Screen").ActiveInHierarchy);
        Assert.False(game.Object("Home Screen").ActiveInHierarchy);
        game.Frames(2);
        Assert.Equal("GO !", game.Text("Play Screen/Countdown/Text"));
        Assert.True(game.Get<Engine.Animation.Animation>("Play Screen/Countdown").IsPlaying);

        Assert.True(game.RunUntil(() => game.State == GameState.Play, 2f));
        var play = game.LastLine("state", "state", "Play");
        // Measured between the two log lines: one second, plus at most a frame and a half at 60
        // frames a second, so 1.0 to 1.025 s.
        Assert.InRange(play.T - before.T, 1.0, 1.0 + 1.5 / 60);
        Assert.Equal(new[] { "Splash", "BeforePlay", "Play" }, game.States);
    }

    [Fact]
    public void Touches_in_the_first_second_hit_the_blocker_and_never_start_the_level()
    {
        using var game = ShellGame.MainScene();
        game.Seconds(0.5f);
        // This press begins on the blocker at 0.5 s and ends at about 1.5 s, when the blocker has
        // gone. Letting go over the start band must not count as a start, because the touch did
        // not begin there. Only the fresh tap further down does.
        game.Press(Middle, Middle);
        game.Seconds(1f);          // still held when the blocker goes
        game.Release(Middle, Middle);
        game.Frames(2);
        Assert.Equal(GameState.Splash, game.State);
        Assert.False(game.Object("Home Screen/Blocker").ActiveSelf);

        game.Tap(Middle, Middle);
        Assert.Equal(GameState.BeforePlay, game.State);
    }

    [Fact]
    public void A_win_shows_success_after_the_waits_banks_the_reward_and_its_button_reloads_into_level_02()
    {
        using var game = ShellGame.MainScene();
        StartByTouch(game);
        // Read before the win is triggered, so the delay is counted from the frame in which the
        // level ended.
        double wonAt = game.Now;
        Exit(game).ExplicitWin();
        Assert.Equal(GameState.Win, game.State);

        Assert.True(game.RunUntil(() => game.Object("Success Screen").ActiveSelf, 3f));
        var success = game.LastLine("screen", "screen", "success");
        // a physics step, half a second, a physics step, half a second: each step lands in some later frame
        Assert.InRange(success.T - wonAt, 1.0 + 1.0 / 60 - 1e-6, 1.0 + 4.0 / 60);
        // Showing the screen is enough to advance the level, before any button is pressed. The
        // reward is only displayed so far: the total is still 100000.
        Assert.Equal(2, LevelManager.LevelDisplay);
        Assert.Equal(1, LevelManager.LevelIndex);
        Assert.Equal(100000, UiManager.TotalCoins);
        Assert.Equal("250", game.Text("Success Screen/Reward/Amount"));

        game.Frames(30);
        game.TapOn("Success Screen/Next Button");
        // The tap banks the 250 at once, before the reload, giving 100000 + 250.
        Assert.Equal(100250, UiManager.TotalCoins);
        Assert.Equal(100250.0, game.Lines("coins").Last().Num("total"));
        Assert.Contains(game.Lines("sound"), l => l.Str("clip") == "audio/coin");
        Assert.True(game.RunUntil(() => game.Lines("reload").Any(), 1f));

        var reload = game.Lines("reload").Single();
        var shown = game.Lines("scene-shown").Last();
        Assert.Equal(reload.Frame, shown.Frame);     // the new scene's first frame is the request's frame
        game.Frames(2);
        Assert.Equal("Level 02", game.Text("Home Screen/Title/Text"));
        Assert.Equal("100250", game.Text("Persistent Screen/Coins/Amount"));
        // The name comes from the display number 2 and the index is one less.
        Assert.Equal(("LEVEL_02", 1.0), (game.Lines("level").Last().Str("name"), game.Lines("level").Last().Num("index")));
        Assert.Equal(GameState.Splash, game.State);
    }

    [Fact]
    public void Pressing_next_twice_in_quick_succession_reloads_once()
    {
        using var game = ShellGame.MainScene();
        StartByTouch(game);
        Exit(game).ExplicitWin();
        Assert.True(game.RunUntil(() => game.Object("Success Screen").ActiveSelf, 3f));
        game.Frames(30);
        var next = game.Get<Button>("Success Screen/Next Button");
        // The first press goes straight to the handler, and the second is a real tap in the same
        // frame, before the reload can take the button away.
        next.onClick.Invoke();
        game.TapOn("Success Screen/Next Button");   // the button is no longer interactable
        // Long enough for a second reload to appear if one had been requested. The total then
        // shows that the reward was added once, 100250 and not 100500.
        game.Frames(10);
        Assert.Single(game.Lines("reload"));
        Assert.Equal(100250, UiManager.TotalCoins);
    }

    [Fact]
    public void A_loss_shows_game_over_and_the_retry_starts_the_same_level_by_itself()
    {
        using var game = ShellGame.MainScene();
        StartByTouch(game);
        double lostAt = game.Now;
        Exit(game).ExplicitFail();
        Assert.True(game.RunUntil(() => game.Object("Game Over Screen").ActiveSelf, 3f));
        var over = game.LastLine("screen", "screen", "gameOver");
        // A loss waits one second without the extra physics steps of a win, so the upper bound is
        // tighter.
        Assert.InRange(over.T - lostAt, 1.0, 1.0 + 1.5 / 60);
        // Unlike a win, a loss leaves both the number and the index where they were.
        Assert.Equal((1, 0), (LevelManager.LevelDisplay, LevelManager.LevelIndex));

        game.Frames(30);
        game.TapOn("Game Over Screen/Retry Button");
        Assert.True(game.RunUntil(() => game.Lines("reload").Any(), 1f));
        // The frame number ties the two log lines together: the level must begin in the frame
        // right after the reload.
        int reloadFrame = game.Lines("reload").Single().Frame;
        game.Frames(2);

        Assert.Equal(GameState.BeforePlay, game.State);
        var started = game.LastLine("state", "state", "BeforePlay");
        Assert.Equal(reloadFrame + 1, started.Frame);    // at start, without a touch
        Assert.Equal("LEVEL_01", game.Lines("level").Last().Str("name"));
        Assert.Equal(0, SettingsStore.GetInt(UiManager.TriesKey));
        Assert.True(game.RunUntil(() => game.State == GameState.Play, 2f));
    }

    [Fact]
    public void After_the_last_level_but_one_every_next_level_is_random_and_never_the_one_just_played()
    {
        using var game = ShellGame.MainScene();
        var played = new List<string>();
        for (int round = 0; round < 10; round++)
        {
            // Only the first round has to wait out the blocker. Later rounds begin after the wait
            // at the end of the loop, which already made sure that the blocker is gone.
            if (round > 0) game.Tap(Middle, Middle);
            else StartByTouch(game);
            Assert.True(game.RunUntil(() => game.State == GameState.Play, 2f));
            // Name and index are stored together because the name follows the display number,
            // while the index tells which level was really played.
            played.Add(LevelManager.Instance.ThisLevel!.Name + "@" + LevelManager.LevelIndex);
            int index = LevelManager.LevelIndex;
            Exit(game).ExplicitWin();
            Assert.True(game.RunUntil(() => game.Object("Success Screen").ActiveSelf, 3f));
            // The first win goes from index 0 to 1. After that the check asks only that the index
            // changes, which an ordered step satisfies as well as a random one.
            if (round >= 1) Assert.NotEqual(index, LevelManager.LevelIndex);
            else Assert.Equal(index + 1, LevelManager.LevelIndex);
            game.Frames(30);
            // pressed in code: a level won from outside never put its own controls away, and some
            // of them cover the whole screen (each level's own tests tap the button for real)
            game.Get<Button>("Success Screen/Next Button").onClick.Invoke();
            Assert.True(game.RunUntil(() => game.State == GameState.Splash && game.Object("Home Screen/Blocker").ActiveSelf == false, 3f));
        }
        // Ten wins take the display from 1 to 11, so the last level played was number 10. Its
        // index is drawn, so only the nine characters up to the @ are compared.
        Assert.Equal(11, LevelManager.LevelDisplay);
        Assert.Equal("LEVEL_10@", played[^1][..9]);
    }

    [Fact]
    public void The_level_number_and_the_coins_are_kept_across_a_relaunch()
    {
        // Not a using declaration, because the variable is given a new game on relaunch. The
        // finally block disposes whichever game it holds last.
        var game = ShellGame.MainScene();
        try
        {
            StartByTouch(game);
            Exit(game).ExplicitWin();
            Assert.True(game.RunUntil(() => game.Object("Success Screen").ActiveSelf, 3f));
            game.Frames(30);
            game.TapOn("Success Screen/Next Button");
            game.Frames(10);

            // The new game opens the old one's data folder, so what it shows must have come from
            // the stored settings.
            game = game.Relaunch(dir => ShellGame.MainScene(dir));
            game.Frames(2);
            Assert.Equal("Level 02", game.Text("Home Screen/Title/Text"));
            Assert.Equal("100250", game.Text("Persistent Screen/Coins/Amount"));
            Assert.Equal("LEVEL_02", LevelManager.Instance.ThisLevel!.Name);
        }
        finally { game.Dispose(); }
    }

    [Fact]
    public void Quitting_on_the_success_screen_keeps_the_level_and_banks_its_reward_once_at_the_next_launch()
    {
        var game = ShellGame.MainScene();
        var killed = Directory.CreateTempSubdirectory("killed-").FullName;
        try
        {
            StartByTouch(game);
            Exit(game).ExplicitWin();
            Assert.True(game.RunUntil(() => game.Object("Success Screen").ActiveSelf, 3f));
            game.Frames(1);
            // what a kill leaves behind: the files as the last frame's commit wrote them
            foreach (var f in Directory.GetFiles(game.DataDir, SettingsStore.FileName + "*"))
                File.Copy(f, Path.Combine(killed, Path.GetFileName(f)));
            // Disposed only after the files were copied, so nothing written during an orderly
            // shutdown can get into the copy.
            game.Dispose();

            game = ShellGame.MainScene(killed);
            game.Frames(2);
            Assert.Equal("Level 02", game.Text("Home Screen/Title/Text"));
            // The button was never pressed, yet the 250 is there: the pending reward was stored
            // with the win and paid at launch.
            Assert.Equal("100250", game.Text("Persistent Screen/Coins/Amount"));
            // A second launch on the same folder shows that the payment was also marked as done.
            // Paying again would give 100500.
            game = game.Relaunch(dir => ShellGame.MainScene(dir));
            game.Frames(2);
            Assert.Equal(100250, UiManager.TotalCoins);
        }
        finally
        {
            game.Dispose();
            // Comes after the game is disposed, since the last game ran on this folder.
            Directory.Delete(killed, recursive: true);
        }
    }
}
