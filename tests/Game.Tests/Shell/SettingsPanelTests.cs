/*
 * Works the settings panel with real taps on the main scene: both switches are turned off, the
 * game is relaunched, and both are turned on again. After each step it compares the stored values,
 * the knobs and the audio sources, which must all agree. The log shows whether any sound or
 * vibration got through while both were off.
 */
using Engine.Audio;
using Engine.Storage;
using Game.shell;

namespace Game.Tests.Shell;

/// <summary>The sound and vibration switches of the main scene's settings panel.</summary>
public class SettingsPanelTests
{
    const string Card = "Settings Screen/Card";

    static void OpenSettings(ShellGame game)
    {
        // The button can only be reached once the start blocker has gone, so callers let 1.2 s
        // pass after a launch.
        game.TapOn("Home Screen/Settings Button");
        Assert.True(game.Object("Settings Screen").ActiveSelf);
        game.Seconds(0.5f);   // the card pops in
    }

    [Fact]
    public void Switching_sound_and_vibration_off_persists_across_a_relaunch()
    {
        var game = ShellGame.MainScene();
        try
        {
            game.Seconds(1.2f);
            OpenSettings(game);
            Assert.True(game.Object($"{Card}/Sound Row/Switch/Knob On").ActiveSelf);

            game.TapOn($"{Card}/Sound Row/Switch");
            game.TapOn($"{Card}/Vibration Row/Switch");
            // The stored values are inverted: 1 means off and 0 means on.
            Assert.Equal((1, 1), (SettingsStore.GetInt(AudioManager.SoundKey), SettingsStore.GetInt(AudioManager.VibrateKey)));
            // Switching sound off disables the music source at once, without a reload.
            Assert.False(game.Get<AudioSource>("Audio/Music").Enabled);
            Assert.True(game.Object($"{Card}/Sound Row/Switch/Knob Off").ActiveSelf);
            Assert.False(game.Object($"{Card}/Vibration Row/Switch/Knob On").ActiveSelf);
            game.TapOn($"{Card}/Close Button");
            Assert.False(game.Object("Settings Screen").ActiveSelf);

            game = game.Relaunch(dir => ShellGame.MainScene(dir));
            game.Frames(2);
            Assert.False(AudioManager.IsSoundOn());
            Assert.False(AudioManager.IsVibrateOn());
            // The log belongs to the new launch, so this proves that the music never started, not
            // merely that it was stopped.
            Assert.DoesNotContain(game.Lines("sound"), l => l.Str("clip") == "audio/music");
            // The setting has to reach each of these sources at start-up, before the panel has
            // been opened.
            Assert.All(new[] { "Music", "Click", "Level Failed", "Level Complete", "Coin" }, s => Assert.False(game.Get<AudioSource>("Audio/" + s).Enabled));

            game.Seconds(1.2f);
            OpenSettings(game);
            Assert.True(game.Object($"{Card}/Sound Row/Switch/Knob Off").ActiveSelf);
            Assert.True(game.Object($"{Card}/Vibration Row/Switch/Knob Off").ActiveSelf);
            Assert.Empty(game.Lines("haptics"));   // the gear's click is silent and still with both off

            game.TapOn($"{Card}/Sound Row/Switch");
            game.TapOn($"{Card}/Vibration Row/Switch");
            // The same taps flip the values back to 0, so each switch is a toggle on what is
            // stored.
            Assert.Equal((0, 0), (SettingsStore.GetInt(AudioManager.SoundKey), SettingsStore.GetInt(AudioManager.VibrateKey)));
            Assert.True(game.Get<AudioSource>("Audio/Music").IsPlaying);   // music comes back with the switch
        }
        finally { game.Dispose(); }
    }
}
