using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioSynthTests
{
    [Theory]
    [InlineData("click", 0.06f)]
    [InlineData("coin", 0.45f)]
    [InlineData("levelComplete", 1.5f)]
    [InlineData("levelFailed", 1.6f)]
    [InlineData("music", 8f)]
    public void Each_sound_is_audible_in_range_repeatable_and_ends_quiet(string id, float seconds)
    {
        var a = AudioSynth.Generate(id);
        var b = AudioSynth.Generate(id);
        Assert.Equal(a, b);
        Assert.Equal((int)MathF.Ceiling(seconds * 44100), a.Length);
        Assert.All(a, s => Assert.InRange(s, -1f, 1f));
        double rms = System.Math.Sqrt(a.Select(s => (double)s * s).Average());
        Assert.True(rms > 0.02, $"{id} is too quiet ({rms:F3})");
        // no click when it stops or loops round
        Assert.InRange(a[^1], -0.01f, 0.01f);
        Assert.InRange(a[0], -0.05f, 0.05f);

        var clip = AudioClip.Synth(id);
        Assert.Equal(seconds, clip.Length, 3);
        Assert.Equal(a.Length, clip.SampleCount);
    }

    [Fact]
    public void Unknown_sounds_are_refused_by_name()
    {
        var ex = Assert.Throws<ArgumentException>(() => AudioClip.Synth("boom"));
        Assert.Contains("'boom'", ex.Message);
        var loaded = new AudioClip { Name = "x", generator = "boom" };
        Assert.Throws<FormatException>(loaded.OnLoaded);
    }

    [Fact]
    public void The_ready_clips_are_shared()
    {
        Assert.Same(AudioClips.Coin, AudioClips.Coin);
        Assert.Equal("music", AudioClips.Music.Name);
    }
}
