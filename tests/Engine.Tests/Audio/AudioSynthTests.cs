/*
 * Checks sounds generated from code: a recipe is registered under an id with a length, and the id
 * then yields samples or a clip. It covers repeatable output, agreement between the generator and
 * the clip made from it, and the refusal of unknown ids and empty lengths.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioSynthTests
{
    static void Beep(SynthBuffer b) => b.Note(0f, 0.1f, 440f, 0.5f, SynthWave.Sine, attack: 0.005f, release: 0.02f);

    [Fact]
    public void A_registered_recipe_makes_the_same_samples_every_time_for_its_length()
    {
        AudioSynth.Register("test.beep", 0.1f, Beep);
        var a = AudioSynth.Generate("test.beep");
        Assert.Equal(a, AudioSynth.Generate("test.beep"));
        // The count is rounded up, so a length that falls between two samples is still covered in
        // full.
        Assert.Equal((int)MathF.Ceiling(0.1f * AudioSynth.SampleRate), a.Length);
        Assert.Contains("test.beep", AudioSynth.Ids);

        var clip = AudioClip.Synth("test.beep");
        Assert.Equal(0.1f, clip.Length, 3);
        Assert.Equal(a.Length, clip.SampleCount);
        Assert.Equal(a, clip.Samples);
        Assert.Same(AudioClips.Get("test.beep"), AudioClips.Get("test.beep"));
    }

    [Fact]
    public void Unknown_sounds_are_refused_by_name()
    {
        var ex = Assert.Throws<ArgumentException>(() => AudioClip.Synth("boom"));
        Assert.Contains("'boom'", ex.Message);
        // A clip read from content carries the id as plain data, so a bad one surfaces in OnLoaded
        // as a format error, not as the argument error Synth throws.
        var loaded = new AudioClip { Name = "x", generator = "boom" };
        Assert.Throws<FormatException>(loaded.OnLoaded);
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioSynth.Register("test.silent", 0f, Beep));
    }
}
