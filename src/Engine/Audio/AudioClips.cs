namespace Engine.Audio;

/// <summary>The game's synthesised clips, one shared instance each.</summary>
public static class AudioClips
{
    static readonly Dictionary<string, AudioClip> made = new(StringComparer.Ordinal);

    public static AudioClip Click => Get(AudioSynth.Click);
    public static AudioClip Coin => Get(AudioSynth.Coin);
    public static AudioClip LevelComplete => Get(AudioSynth.LevelComplete);
    public static AudioClip LevelFailed => Get(AudioSynth.LevelFailed);
    public static AudioClip Music => Get(AudioSynth.Music);

    public static AudioClip Get(string generator)
    {
        if (!made.TryGetValue(generator, out var clip))
        {
            clip = AudioClip.Synth(generator);
            made[generator] = clip;
        }
        return clip;
    }
}
