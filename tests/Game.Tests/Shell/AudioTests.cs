/*
 * Drives the fixture scene's AudioManager and looks at what comes out: the stored switches, the
 * "sound" lines and the requests that reach the haptics. xUnit builds a new instance for each test
 * case, so each starts with its own game, one frame in, and disposes it at the end. Tests flip
 * switches through the manager and clear the haptics, or count lines beforehand, so that only the
 * action under test is measured.
 */
using Engine.Audio;
using Engine.Diagnostics;
using Engine.Services;
using Engine.Storage;
using Game.shell;

namespace Game.Tests.Shell;

/// <summary>The sound and vibration switches and the haptics behind them, on the fixture scene.</summary>
public class AudioTests : IDisposable
{
    readonly ShellGame game = ShellGame.Fixture();

    /// <summary>
    /// The frame runs before the test body; the fresh install test relies on it, expecting the
    /// music line without running any frame itself.
    /// </summary>
    public AudioTests() => game.Frames(1);

    public void Dispose() => game.Dispose();

    static AudioManager Audio => AudioManager.Instance;
    IEnumerable<AudioSource> Sources => new[] { "Music", "Click", "Fail", "Complete", "Coin", "Other" }.Select(n => game.Get<AudioSource>("Audio/" + n));
    /// <summary>
    /// Evaluated anew at each use, so it shows the requests made since the last Clear. Cancels are
    /// left out.
    /// </summary>
    IEnumerable<int> Vibrations => game.Haptics.Requests.Where(r => !r.IsCancel).Select(r => r.Milliseconds);

    [Fact]
    public void A_fresh_install_has_sound_and_vibration_on_and_the_music_playing()
    {
        Assert.True(AudioManager.IsSoundOn());
        Assert.True(AudioManager.IsVibrateOn());
        Assert.All(Sources, s => Assert.True(s.Enabled));
        Assert.Contains(game.Lines("sound"), l => l.Str("clip") == "music");
    }

    [Fact]
    public void Switching_sound_off_stores_1_and_silences_every_source()
    {
        Audio.SetMusicOnOff();
        Assert.False(AudioManager.IsSoundOn());
        // The stored value is inverted: 1 means off and 0 means on. The same call flips it both
        // ways.
        Assert.Equal(1, SettingsStore.GetInt(AudioManager.SoundKey));
        Assert.All(Sources, s => Assert.False(s.Enabled));
        Audio.SetMusicOnOff();
        Assert.Equal(0, SettingsStore.GetInt(AudioManager.SoundKey));
        Assert.All(Sources, s => Assert.True(s.Enabled));
    }

    [Fact]
    public void Switching_vibration_off_and_on_stores_1_then_0()
    {
        var written = new List<int>();
        Audio.SetVibrateOnOff();
        written.Add(SettingsStore.GetInt(AudioManager.VibrateKey));
        Audio.SetVibrateOnOff();
        written.Add(SettingsStore.GetInt(AudioManager.VibrateKey));
        Assert.Equal(new[] { 1, 0 }, written);
    }

    [Theory]
    [InlineData(true, true, true, 15)]
    [InlineData(true, false, true, 0)]
    [InlineData(false, true, false, 0)]   // sound off: not even a vibration
    public void The_button_click_plays_and_ticks_only_with_sound_on(bool sound, bool vibrate, bool plays, int tick)
    {
        // Both switches start on, so one flip turns a switch off.
        if (!sound) Audio.SetMusicOnOff();
        if (!vibrate) Audio.SetVibrateOnOff();
        game.Haptics.Clear();
        // Lines from before the click stay in the log, so the test compares counts instead of
        // looking for any click line.
        int before = game.Lines("sound").Count(l => l.Str("clip") == "click");
        Audio.OnButtonClick();
        Assert.Equal(plays ? 1 : 0, game.Lines("sound").Count(l => l.Str("clip") == "click") - before);
        // A tick of 0 stands for no request at all, not for a request of zero length.
        Assert.Equal(tick == 0 ? Array.Empty<int>() : new[] { tick }, Vibrations);
    }

    /// <summary>
    /// An ms of -1 stands for Haptics.StandardMilliseconds. The value argument sets the length for
    /// Custom, where 40 gives 40; the other types are passed 0 and still give their own lengths.
    /// </summary>
    [Theory]
    [InlineData(VibrationType.Light, 0, -1)]
    [InlineData(VibrationType.Low, 0, 15)]
    [InlineData(VibrationType.Medium, 0, 25)]
    [InlineData(VibrationType.Custom, 40, 40)]
    public void MakeVibrate_picks_the_length_by_type(VibrationType type, long value, int ms)
    {
        game.Haptics.Clear();
        Audio.MakeVibrate(type, value);
        Assert.Equal(new[] { ms < 0 ? Haptics.StandardMilliseconds : ms }, Vibrations);

        Audio.SetVibrateOnOff();
        game.Haptics.Clear();
        Audio.MakeVibrate(type, value);
        // Looks at the raw requests, so with vibration off even a cancel would fail the test.
        Assert.Empty(game.Haptics.Requests);
    }

    [Fact]
    public void MakeVibrate_refuses_an_unknown_type_by_its_argument_name()
    {
        // 7 lies outside the enum's tested values, and the cast lets it compile. The expected name
        // ties the test to the parameter, so renaming that breaks it.
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => Audio.MakeVibrate((VibrationType)7, 0));
        Assert.Equal("vibe", ex.ParamName);
    }

    [Fact]
    public void The_controller_can_cancel_a_running_vibration()
    {
        game.Haptics.Clear();
        VibrationController.instance.CustomVibrate(300);
        VibrationController.instance.TapCancelVibrate();
        // The requests must come in this order: the vibration first, then its cancel.
        Assert.Equal(new[] { false, true }, game.Haptics.Requests.Select(r => r.IsCancel));
    }

    [Fact]
    public void A_trivial_sound_on_a_disabled_source_is_asked_for_and_stays_silent()
    {
        var log = new List<LogEntry>();
        Log.AddSink(log.Add);
        try
        {
            var complete = game.Get<AudioSource>("Audio/Complete");
            complete.Enabled = false;
            Audio.PlayTrivialSounds(complete);
            Assert.Contains(log, e => e.Level == LogLevel.Warning && e.Message.Contains("stays silent"));
            Assert.DoesNotContain(game.Lines("sound"), l => l.Str("clip") == "levelComplete");
            // A null source must be accepted; the test fails here only if the call throws.
            Audio.PlayTrivialSounds(null);
        }
        finally { Log.RemoveSink(log.Add); }
    }

    [Fact]
    public void Music_stops_and_starts_only_with_sound_on()
    {
        var music = game.Get<AudioSource>("Audio/Music");
        Audio.StopMusic();
        Assert.False(music.IsPlaying);
        Audio.PlayMusic();
        Assert.True(music.IsPlaying);
        Audio.SetMusicOnOff();
        // With the switch off, asking for the music must not start it again.
        Audio.PlayMusic();
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void A_second_audio_manager_leaves_the_first_in_place()
    {
        var first = AudioManager.Instance;
        var other = new Engine.Scenes.SceneObject("Other Audio");
        other.SetActive(false);
        other.AddComponent<AudioManager>();
        other.SetActive(false);
        // Adding a second manager, here on an inactive object, must not replace the shared
        // instance that the rest of the game reaches.
        Assert.Same(first, AudioManager.Instance);
    }
}
