/*
 * Generates each game sound twice and checks that the samples match, last the expected time, stay
 * within range and start and end near zero, then that an AudioClip made from the same id agrees.
 */
using Engine.Audio;
using Game.Boot;

namespace Game.Tests.Shell;

public class GameSoundsTests
{
    public GameSoundsTests() => GameSetup.RegisterContentTypes();

    [Theory]
    [InlineData(GameSounds.Click, 0.06f)]
    [InlineData(GameSounds.Coin, 0.45f)]
    [InlineData(GameSounds.LevelComplete, 1.5f)]
    [InlineData(GameSounds.LevelFailed, 1.6f)]
    [InlineData(GameSounds.Music, 8f)]
    public void Each_sound_is_audible_in_range_repeatable_and_ends_quiet(string id, float seconds)
    {
        var a = AudioSynth.Generate(id);
        var b = AudioSynth.Generate(id);
        Assert.Equal(a, b);
        // A part sample is rounded up; 1.5 s at 44100 samples a second gives 66150.
        Assert.Equal((int)MathF.Ceiling(seconds * 44100), a.Length);
        Assert.All(a, s => Assert.InRange(s, -1f, 1f));
        // The root mean square measures loudness over the whole sound, so a single loud peak in
        // near silence would not pass.
        double rms = System.Math.Sqrt(a.Select(s => (double)s * s).Average());
        Assert.True(rms > 0.02, $"{id} is too quiet ({rms:F3})");
        // no click when it stops or loops round
        Assert.InRange(a[^1], -0.01f, 0.01f);
        Assert.InRange(a[0], -0.05f, 0.05f);

        var clip = AudioClip.Synth(id);
        Assert.Equal(seconds, clip.Length, 3);
        Assert.Equal(a.Length, clip.SampleCount);
    }
}
