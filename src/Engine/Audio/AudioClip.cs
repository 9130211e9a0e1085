using Engine.Scenes;

namespace Engine.Audio;

/// <summary>
/// A sound: mono float samples, either given in code or made by the synthesiser from
/// <see cref="generator"/> (one of <see cref="AudioSynth.Ids"/>) the first time they are needed.
/// </summary>
public sealed class AudioClip : Asset
{
    /// <summary>Synthesised sound to make; empty for a clip built from samples.</summary>
    public string generator = "";

    float[]? samples;
    int frequency = AudioSynth.SampleRate;

    public AudioClip() { }

    public AudioClip(string name, float[] samples, int frequency = AudioSynth.SampleRate)
    {
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "a sample rate must be above 0");
        Name = name;
        this.samples = samples ?? throw new ArgumentNullException(nameof(samples));
        this.frequency = frequency;
    }

    /// <summary>A clip of a synthesised sound, named after it.</summary>
    public static AudioClip Synth(string generator)
    {
        if (!AudioSynth.Knows(generator)) throw new ArgumentException(AudioSynth.Unknown(generator), nameof(generator));
        return new AudioClip { Name = generator, generator = generator };
    }

    /// <summary>Samples per second.</summary>
    public int Frequency => frequency;

    /// <summary>Mono samples in -1..1; a generated clip makes them on first use.</summary>
    public float[] Samples => samples ??= generator.Length > 0 ? AudioSynth.Generate(generator) : Array.Empty<float>();

    public int SampleCount => samples?.Length ?? (int)MathF.Ceiling(AudioSynth.LengthOf(generator) * frequency);

    /// <summary>Seconds at pitch 1.</summary>
    public float Length => samples is not null ? samples.Length / (float)frequency : AudioSynth.LengthOf(generator);

    public override void OnLoaded()
    {
        if (generator.Length > 0 && !AudioSynth.Knows(generator))
            throw new FormatException($"audio clip '{Name}': {AudioSynth.Unknown(generator)}");
    }
}
