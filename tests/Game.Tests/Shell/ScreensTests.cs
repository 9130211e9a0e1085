/*
 * Switches the fixture's screens on and off directly and checks what that sets off: texts, sounds,
 * character animation, level number and the delayed reload. The work hangs on activation, so most
 * checks follow SetActive with no frame in between. The constructor runs one frame first, so that
 * the managers have started before any screen is shown.
 */
using Engine.Scenes;
using Engine.UI;
using Game.player;
using Game.shell;

namespace Game.Tests.Shell;

/// <summary>What the screens do when they are shown, on the fixture scene.</summary>
public class ScreensTests : IDisposable
{
    readonly ShellGame game = ShellGame.Fixture();

    public ScreensTests() => game.Frames(1);

    public void Dispose() => game.Dispose();

    [Fact]
    public void Each_showing_of_the_success_screen_advances_the_level_and_cheers()
    {
        var success = game.Object("Success");
        success.SetActive(true);
        Assert.Equal(2, LevelManager.LevelDisplay);
        Assert.Equal("100", game.Text("Success/Amount"));
        Assert.Equal(2, game.Get<Engine.Animation.Animator>("Player").GetInteger("State"));
        Assert.True(game.Get<Engine.Rendering.ParticleSystem>("Confetti").IsPlaying);
        Assert.Contains(game.Lines("sound"), l => l.Str("clip") == "levelComplete");

        // Hiding does nothing to the number, but each new showing counts as another win: 1 to 2,
        // then 2 to 3. Code that toggles this screen therefore moves the player on.
        success.SetActive(false);
        success.SetActive(true);
        Assert.Equal(3, LevelManager.LevelDisplay);
    }

    [Fact]
    public void Without_a_reward_text_the_success_screen_leaves_the_level_alone()
    {
        // The level advances only when the reward text is assigned, so the display stays at 1 here
        // although the screen is shown.
        UiManager.Instance.allCanvas.success.countAdding = null;
        game.Object("Success").SetActive(true);
        Assert.Equal(1, LevelManager.LevelDisplay);
    }

    [Fact]
    public void The_game_over_screen_shows_its_amount_and_the_sad_character()
    {
        game.Object("Game Over").SetActive(true);
        Assert.Equal("7", game.Text("Game Over/Amount"));
        Assert.Equal(7, UiManager.Instance.allCanvas.gameOver.ValueToAdd);
        Assert.Equal(3, game.Get<Engine.Animation.Animator>("Player").GetInteger("State"));
        Assert.Contains(game.Lines("sound"), l => l.Str("clip") == "levelFailed");
        // Losing must not advance the level, in contrast to the success screen.
        Assert.Equal(1, LevelManager.LevelDisplay);
    }

    [Fact]
    public void The_next_level_reload_survives_hiding_the_success_screen()
    {
        game.Object("Success").SetActive(true);
        UiManager.Instance.allCanvas.success.MoveToNextLevel();
        Assert.False(game.Get<Button>("Success/Next").Interactable);
        // Hidden while the reload is still waiting, so the delay must not depend on the screen
        // staying active.
        game.Object("Success").SetActive(false);
        Assert.True(game.RunUntil(() => game.Lines("reload").Any(), 0.5f));
        // The bounds come to about 0.037 s and 0.09 s: a delay of 0.02 s plus a few frames, on a
        // clock that the constructor's frame has already moved.
        Assert.InRange(game.Lines("reload").Single().T, 0.02 + 1.0 / 60, 0.02 + 3.0 / 60 + 0.02);
    }

    [Fact]
    public void The_settings_panel_shows_the_stored_switches_when_it_opens()
    {
        var settings = new SceneObject("Settings");
        // Inactive before the component is added, so that opening it later is what raises the
        // events, with the listeners already in place.
        settings.SetActive(false);
        var screen = settings.AddComponent<SettingScreen>();
        var seen = new List<string>();
        screen.soundOn.AddListener(() => seen.Add("soundOn"));
        screen.soundOff.AddListener(() => seen.Add("soundOff"));
        screen.hapticOn.AddListener(() => seen.Add("hapticOn"));
        screen.hapticOff.AddListener(() => seen.Add("hapticOff"));
        // Turns vibration off before the panel opens, so the two switches differ and a mixed-up
        // event would show.
        AudioManager.Instance.SetVibrateOnOff();

        settings.SetActive(true);
        Assert.Equal(new[] { "hapticOff", "soundOn" }, seen);
        screen.OnMusicButtonPressed();
        screen.OnVibrateButtonPressed();
        // Opening reports both stored states, vibration first. After that each press flips one
        // switch and raises only the event for its new state.
        Assert.Equal(new[] { "hapticOff", "soundOn", "soundOff", "hapticOn" }, seen);
    }
}
