namespace Engine.Audio;

/// <summary>Wave shapes of the synthesiser.</summary>
public enum SynthWave
{
    Sine,
    Triangle,
    /// <summary>A square softened to its first odd harmonics, so it does not buzz.</summary>
    SoftSquare,
    Noise,
}
