/*
 * Covers two modules whose on/off switches live in the settings store: vibration with timed
 * effects, and sound. Helpers build a module, set its fields and start it only if asked, since
 * starting reads the stored switch and fires the list that shows it. Results are read from the
 * haptics event, the log, the store and the sources' playing flags; delayed effects are reached by
 * running host frames. Values to be read at start, and listeners for it, must be in place before
 * `StartModule`.
 */
using Engine.Scenes;
using Engine.Services;
using Engine.Storage;
using Engine.Timing;
using Quorvel.modules;

namespace Game.Tests.Toolkit;

public sealed class UtilitiesModuleTests : ToolkitFixture
{
    readonly List<int> buzzes = new();
    readonly Action<int> onBuzz;

    public UtilitiesModuleTests()
    {
        onBuzz = ms => buzzes.Add(ms);
        Haptics.Requested += onBuzz;
    }

    public override void Dispose()
    {
        Haptics.Requested -= onBuzz;
        base.Dispose();
    }

    /// <summary>
    /// `isVibrate` is set before the start so that the module begins from the scene's value, which
    /// the stored switch, if there is one, then overrides.
    /// </summary>
    static UtilitiesModule Utilities(bool isVibrate = false, bool started = true)
    {
        var m = new SceneObject("Utilities Module").AddComponent<UtilitiesModule>().With("isVibrate", isVibrate);
        if (started) m.StartModule();
        return m;
    }

    [Theory]
    // scene switch, stored switch (-1: none), toggles, vibrations then, stored after
    [InlineData(false, -1, 0, 0, -1)]
    [InlineData(false, -1, 1, 1, 1)]
    [InlineData(true, -1, 0, 1, -1)]
    [InlineData(true, 0, 0, 0, 0)]
    [InlineData(true, 0, 1, 1, 1)]
    [InlineData(false, 1, 2, 1, 1)]
    public void Vibration_follows_the_stored_switch_over_the_scenes(bool scene, int stored, int toggles, int vibrations, int storedAfter)
    {
        // A negative value leaves the key unset. In the row (true, 0, 1, 1, 1) the stored 0
        // overrides the scene's on, one toggle turns it on again, and so one vibration follows and
        // 1 is stored.
        if (stored >= 0) SettingsStore.SetInt("vibrate", stored);
        var m = Utilities(scene);
        for (int i = 0; i < toggles; i++) m.ToggleVibrate();
        m.Vibrate();
        Assert.Equal(vibrations, buzzes.Count);
        Assert.Equal(vibrations, log.Infos.Count(l => l == "is vibrating"));
        // The default of -1 tells a missing key from a stored 0, and so shows that starting and
        // vibrating alone write nothing.
        Assert.Equal(storedAfter, SettingsStore.GetInt("vibrate", -1));
    }

    [Fact]
    public void A_stopped_module_neither_vibrates_nor_toggles()
    {
        var m = Utilities(true, started: false);
        m.ToggleVibrate();
        m.Vibrate();
        Assert.False(SettingsStore.HasKey("vibrate"));
        Assert.Empty(buzzes);
    }

    // restoring waits game seconds, so at half speed it takes two real seconds; with time stopped it counts real seconds
    [Theory]
    [InlineData(0.5f, 1.98, 2.05)]
    [InlineData(0f, 0.98, 1.05)]
    public void Time_is_slowed_on_the_next_frame_and_restored_after_a_second(float scale, double minReal, double maxReal)
    {
        var m = Utilities();
        m.SlowAll(scale);
        // Nothing changes inside the call; the new scale shows after the next frame.
        Assert.Equal(1f, Time.TimeScale);
        host.Frame();
        Assert.Equal(scale, Time.TimeScale);

        // At half speed one game second takes 1 / 0.5 = 2 real seconds; the bounds leave room for
        // whole frames of 1/60 s.
        m.StartAll(1f);
        double started = platform.Now;
        while (Time.TimeScale != 1f && platform.Now - started < 5) host.Frame();
        Assert.InRange(platform.Now - started, minReal, maxReal);
    }

    [Fact]
    public void exitGame_of_zero_quits_on_the_next_frame()
    {
        var m = Utilities();
        m.exitGame(0f);
        Assert.False(host.QuitRequested);
        host.Frame();
        Assert.True(host.QuitRequested);
    }

    [Fact]
    public void Each_timed_event_call_fires_once_after_the_delay_even_once_stopped()
    {
        var m = Utilities().With("executionTime", 0.5f);
        var times = new List<float>();
        Fields.List(m, "eventsToExecute").AddListener(() => times.Add(Time.TimeSinceStart));
        m.ExecuteTimedEvent();
        host.RunSeconds(0.25f);
        m.ExecuteTimedEvent();
        m.StopModule();
        // Refused, since the module is stopped. The calls made at 0 and 0.25 still fire, at about
        // 0.5 and 0.75: each has its own delay and stopping does not cancel them.
        m.ExecuteTimedEvent();
        host.RunSeconds(1f);
        Assert.Equal(2, times.Count);
        Assert.InRange(times[0], 0.5f, 0.52f);
        Assert.InRange(times[1], 0.75f, 0.77f);
    }
}

public sealed class AudioModuleTests : ToolkitFixture
{
    static Engine.Audio.AudioSource Source(string name)
    {
        var s = new SceneObject(name).AddComponent<Engine.Audio.AudioSource>();
        s.playOnAwake = false;
        Game.Boot.GameSetup.RegisterContentTypes();
        s.Clip = Engine.Audio.AudioClips.Get(Game.Boot.GameSounds.Music);
        // Looping keeps a source playing until it is stopped, so `IsPlaying` does not turn false
        // by a clip running out.
        s.Loop = true;
        return s;
    }

    static AudioModule Audio(bool started, params Engine.Audio.AudioSource[] sources)
    {
        var m = new SceneObject("Audio Module").AddComponent<AudioModule>();
        m.Audios = sources;
        if (started) m.StartModule();
        return m;
    }

    [Fact]
    public void Sounds_are_chosen_by_a_part_of_their_objects_name()
    {
        var small = Source("HitSmall");
        var big = Source("HitBig");
        var coin = Source("Coin");
        var m = Audio(true, small, big, coin);
        m.PlayAudio("Hit");
        Assert.Equal((true, true, false), (small.IsPlaying, big.IsPlaying, coin.IsPlaying));
        m.StopAudio("Big");
        Assert.Equal((true, false, false), (small.IsPlaying, big.IsPlaying, coin.IsPlaying));
        m.PlayAudio("");
        Assert.True(coin.IsPlaying && big.IsPlaying);
        m.PlayAudio("hit");
        // Matching is case-sensitive: `coin` does not reach the object named `Coin`, which plays
        // on.
        m.StopAudio("coin");
        Assert.True(coin.IsPlaying);
    }

    [Fact]
    public void The_switch_is_stored_read_back_at_the_next_start_and_stopping_still_works_while_off()
    {
        var music = Source("Music");
        var m = Audio(true, music);
        m.PlayAudio("Music");
        m.ToggleAudio();
        Assert.Equal(0f, SettingsStore.GetFloat("Audio", -1f));
        Assert.False(m.shouldPlay);
        m.StopAudio("Music");
        Assert.False(music.IsPlaying);

        // next launch: the scene says on, the store says off
        var again = Audio(false, Source("Other"));
        // The store is read in `StartModule`, so until then the module keeps its own default.
        Assert.True(again.shouldPlay);
        again.StartModule();
        Assert.False(again.shouldPlay);
    }

    // a switch's look: the on or off list fires as the module starts, then after every toggle
    [Theory]
    [InlineData(-1, "on off on")]
    [InlineData(0, "off on off")]
    public void Both_switches_show_their_state_at_start_and_after_each_toggle(int stored, string looks)
    {
        // With -1 both keys stay unset and the modules start from on; the start fires once and two
        // toggles follow, giving three entries.
        if (stored >= 0)
        {
            SettingsStore.SetFloat("Audio", stored);
            SettingsStore.SetInt("vibrate", stored);
        }
        var sound = new List<string>();
        var audio = Audio(false);
        audio.soundOn.AddListener(() => sound.Add("on"));
        audio.soundOff.AddListener(() => sound.Add("off"));
        var buzz = new List<string>();
        var utilities = new SceneObject("Utilities Module").AddComponent<UtilitiesModule>().With("isVibrate", true);
        utilities.vibrationOn.AddListener(() => buzz.Add("on"));
        utilities.vibrationOff.AddListener(() => buzz.Add("off"));

        audio.StartModule();
        utilities.StartModule();
        for (int i = 0; i < 2; i++)
        {
            audio.ToggleAudio();
            utilities.ToggleVibrate();
        }
        Assert.Equal(looks, string.Join(' ', sound));
        Assert.Equal(looks, string.Join(' ', buzz));
    }

    [Fact]
    public void Toggling_while_stopped_always_switches_sound_on()
    {
        var m = Audio(false);
        m.ToggleAudio();
        m.ToggleAudio();
        Assert.True(m.shouldPlay);
        Assert.Equal(1f, SettingsStore.GetFloat("Audio"));
        m.PlayAudio("");
    }

    [Fact]
    public void A_sound_copy_plays_at_the_origin_for_one_second()
    {
        var source = Source("CoinPickup");
        // Placed off the origin, so a copy at zero cannot have taken its position from the source.
        source.Transform.Position = new System.Numerics.Vector3(5, 5, 5);
        var m = Audio(true, source);
        m.LoadAudioInstance("Coin");
        // A new root object is added at the end, so the last root is the copy.
        var copy = host.World.Lifecycle.Roots[^1];
        Assert.NotSame(source.SceneObject, copy);
        Assert.Equal(System.Numerics.Vector3.Zero, copy.Transform.Position);
        Assert.True(copy.GetComponent<Engine.Audio.AudioSource>()!.IsPlaying);
        Assert.False(source.IsPlaying);
        // The checks at 0.9 s and 1.1 s bracket the one-second life.
        host.RunSeconds(0.9f);
        Assert.True(copy.IsAlive);
        host.RunSeconds(0.2f);
        Assert.False(copy.IsAlive);
    }
}
