namespace Engine.Audio;

/// <summary>One shared clip per synthesised sound, made on first use.</summary>
public static class AudioClips
{
    static readonly Dictionary<string, AudioClip> made = new(StringComparer.Ordinal);

    public static AudioClip Get(string generator)
    {
        lock (made)
        {
            if (!made.TryGetValue(generator, out var clip))
            {
                clip = AudioClip.Synth(generator);
                made[generator] = clip;
            }
            return clip;
        }
    }
}
