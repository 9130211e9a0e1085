/*
 * Checks when an AudioSource is heard, for how long and through which voices. The constructor
 * installs a recording output and listens to Sound.Played, so a test can compare the voices
 * started with the clip names announced. Voices stay in the recorder's list after they stop, which
 * lets the tests address them by the order in which they started. Output and event are static, so
 * Dispose has to detach both before the next test.
 */
using Engine.Audio;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Tests.Audio;

public class AudioSourceTests : IDisposable
{
    readonly GameHost host = new(new HeadlessPlatform(frameTime: 0.125f));
    readonly RecordingAudioOutput output = new();
    readonly List<string> played = new();
    /// <summary>
    /// The samples are all zero because nothing here listens to them; only the clip's length and
    /// name matter.
    /// </summary>
    readonly AudioClip beep = new("beep", new float[44100]); // one second

    public AudioSourceTests()
    {
        Sound.Output = output;
        Sound.Played += played.Add;
    }

    public void Dispose()
    {
        // Removing works with a fresh method group because delegates to the same method on the
        // same list compare equal.
        Sound.Played -= played.Add;
        Sound.Output = null;
        host.Dispose();
    }

    /// <summary>
    /// The object sleeps while it is set up and is switched last, so a source with playOnAwake
    /// wakes with its clip and flags already in place.
    /// </summary>
    AudioSource Make(bool playOnAwake = false, bool active = true, bool enabled = true)
    {
        var o = new SceneObject("speaker");
        o.SetActive(false);
        var s = o.AddComponent<AudioSource>();
        s.Clip = beep;
        s.playOnAwake = playOnAwake;
        s.Enabled = enabled;
        o.SetActive(active);
        return s;
    }

    [Theory]
    // source enabled, object active, call Play / PlayOneShot: heard?
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    [InlineData(false, false, false)]
    public void Only_an_enabled_source_on_an_active_object_sounds(bool enabled, bool active, bool heard)
    {
        var s = Make(active: active, enabled: enabled);
        s.Play();
        s.PlayOneShot(beep);
        Assert.Equal(heard, s.IsPlaying);
        // Play and PlayOneShot start one voice each, hence 2. A source that may not sound starts
        // none and announces none.
        Assert.Equal(heard ? 2 : 0, output.Voices.Count);
        Assert.Equal(heard ? new[] { "beep", "beep" } : Array.Empty<string>(), played);
    }

    [Theory]
    [InlineData("disable the source")]
    [InlineData("deactivate the object")]
    [InlineData("destroy the object")]
    public void Going_away_stops_the_clip_and_every_one_shot(string how)
    {
        var s = Make();
        // Looping rules out that the main clip ended by itself, so a stopped voice can only come
        // from the source going away.
        s.Loop = true;
        s.Play();
        s.PlayOneShot(beep, 0.5f);
        switch (how)
        {
            case "disable the source": s.Enabled = false; break;
            case "deactivate the object": s.SceneObject.SetActive(false); break;
            // Destruction is followed by a frame so that it has been carried out before the
            // checks.
            default: SceneObject.Destroy(s.SceneObject); host.Frame(); break;
        }
        Assert.False(s.IsPlaying);
        Assert.All(output.Voices, v => Assert.True(v.Stopped));
    }

    [Fact]
    public void Play_on_start_plays_each_time_the_source_wakes()
    {
        var s = Make(playOnAwake: true);
        Assert.True(s.IsPlaying);
        s.Enabled = false;
        s.Enabled = true;
        // One play from waking in Make and one from enabling again; disabling in between stopped
        // the first voice, so only the second still sounds.
        Assert.Equal(2, played.Count);
        Assert.True(output.Voices[0].Stopped);
        Assert.False(output.Voices[1].Stopped);
    }

    /// <summary>
    /// The one-second clip lasts 1 / pitch: 0.5 s at pitch 2, and 2 s at pitch 0.5, so that one
    /// still plays after 1.5 s. A looping clip does not run out.
    /// </summary>
    [Theory]
    // pitch, loop, seconds run, still playing
    [InlineData(1f, false, 0.875f, true)]
    [InlineData(1f, false, 1f, false)]
    [InlineData(2f, false, 0.5f, false)]
    [InlineData(0.5f, false, 1.5f, true)]
    [InlineData(1f, true, 5f, true)]
    public void A_clip_plays_for_its_length_over_the_pitch_in_real_time(float pitch, bool loop, float seconds, bool playing)
    {
        var s = Make();
        s.Pitch = pitch;
        s.Loop = loop;
        s.Play();
        // On scaled time the one-second row would have advanced only half a second and the clip
        // would wrongly still be playing.
        Engine.Timing.Time.TimeScale = 0.5f; // sound runs on real time
        host.RunFrames((int)(seconds / 0.125f));
        Assert.Equal(playing, s.IsPlaying);
        Assert.Equal(pitch, output.Voices[0].Pitch);
        Assert.Equal(loop, output.Voices[0].Loop);
    }

    [Fact]
    public void One_shots_overlap_without_touching_the_main_clip()
    {
        var s = Make();
        s.PlayOneShot(beep);
        s.PlayOneShot(new AudioClip("coin", new float[4410]), 0.5f);
        // IsPlaying speaks for the main clip alone, so two sounding one-shots leave it false.
        Assert.False(s.IsPlaying);
        Assert.Equal(new[] { "beep", "coin" }, played);
        Assert.Equal(0.5f, output.Voices[1].Volume);
        s.Play();
        s.Play(); // restarts
        // Voices 0 and 1 are the one-shots, 2 is the first Play and 3 the restart that replaced
        // it. Stop then ends the one-shots as well.
        Assert.True(output.Voices[2].Stopped);
        Assert.False(output.Voices[3].Stopped);
        s.Stop();
        Assert.All(output.Voices, v => Assert.True(v.Stopped));
    }

    [Fact]
    public void Changing_the_clip_stops_the_one_that_plays()
    {
        var s = Make();
        s.Play();
        s.Clip = new AudioClip("click", new float[2646]);
        Assert.False(s.IsPlaying);
        Assert.True(output.Voices[0].Stopped);
        s.Play();
        Assert.Equal("click", output.Voices[1].Clip);
    }

    [Fact]
    public void Volume_and_mute_reach_the_voices_that_sound()
    {
        var s = Make();
        s.Play();
        s.PlayOneShot(beep, 0.5f);
        s.Volume = 0.8f;
        Assert.Equal(0.8f, output.Voices[0].Volume, 4);
        // A one-shot keeps its own scale under the source's volume: 0.5 times 0.8 is 0.4.
        Assert.Equal(0.4f, output.Voices[1].Volume, 4);
        s.Mute = true;
        Assert.Equal(0f, output.Voices[0].Volume);
        s.Volume = 3f;
        // Volume is clamped to 1, and it reads back the set level even while the source is muted.
        Assert.Equal(1f, s.Volume);
    }

    [Fact]
    public void A_failing_output_is_logged_and_the_game_goes_on()
    {
        Sound.Output = new BrokenOutput();
        var errors = new List<LogEntry>();
        void Sink(LogEntry e) { if (e.Level == LogLevel.Error) errors.Add(e); }
        Log.AddSink(Sink);
        try
        {
            var s = Make();
            s.Play();
            // The source counts as playing although no voice could be started, so game logic that
            // waits for a sound does not depend on the device.
            Assert.True(s.IsPlaying);
            s.Stop();
        }
        finally { Log.RemoveSink(Sink); }
        // Play and Stop both run against the failing output, yet a single error may be logged.
        Assert.Single(errors);
        Assert.Equal("speaker", errors[0].ObjectPath);
        Assert.Equal(new[] { "beep" }, played);
    }

    /// <summary>
    /// Starting and stopping throw, as with a device that has vanished; the two setters do nothing.
    /// </summary>
    sealed class BrokenOutput : IAudioOutput
    {
        public int Start(AudioClip clip, float volume, float pitch, bool loop) => throw new IOException("device gone");
        public void Stop(int voice) => throw new IOException("device gone");
        public void SetVolume(int voice, float volume) { }
        public void SetPitch(int voice, float pitch) { }
    }

    // forty runners hit a wall in the same frame, each playing the thud on its own source
    [Fact]
    public void One_clip_starts_at_most_a_few_voices_a_frame_and_the_rest_keep_quiet()
    {
        // A second clip beside beep shows that the limit is counted per clip: each gets its full
        // allowance in the same frame, hence twice the limit in played.
        var clack = new AudioClip("clack", new float[4410]);
        // ToList matters: without it each pass over the sequence would make forty new sources.
        var sources = Enumerable.Range(0, 40).Select(_ => Make()).ToList();
        foreach (var s in sources) s.PlayOneShot(clack);
        foreach (var s in sources) s.Play();

        Assert.Equal(Sound.VoicesPerClipPerFrame, output.Voices.Count(v => v.Clip == "clack"));
        Assert.Equal(Sound.VoicesPerClipPerFrame, output.Voices.Count(v => v.Clip == "beep"));
        Assert.Equal(2 * Sound.VoicesPerClipPerFrame, played.Count);
        Assert.All(sources, s => Assert.True(s.IsPlaying));   // a silent copy still runs its course

        // The count starts over with a new frame, so one more clack is heard.
        host.Frame();
        sources[0].PlayOneShot(clack);
        Assert.Equal(Sound.VoicesPerClipPerFrame + 1, output.Voices.Count(v => v.Clip == "clack"));
    }
}
