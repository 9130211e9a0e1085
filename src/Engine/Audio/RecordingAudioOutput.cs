/*
 * Records voices in a list where each handle is the voice's index, so stopping one only sets a
 * flag and later handles keep their meaning.
 */
namespace Engine.Audio;

/// <summary>An output that plays nothing and remembers what it was asked: for the headless platform and tests.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    public sealed record Voice(int Handle, string Clip, float Volume, float Pitch, bool Loop)
    {
        public float Volume { get; set; } = Volume;
        public float Pitch { get; set; } = Pitch;
        public bool Stopped { get; set; }
    }

    readonly List<Voice> voices = new();

    /// <summary>Every voice started, in order.</summary>
    public IReadOnlyList<Voice> Voices => voices;

    public IEnumerable<Voice> Playing => voices.Where(v => !v.Stopped);

    public int Start(AudioClip clip, float volume, float pitch, bool loop)
    {
        voices.Add(new Voice(voices.Count, clip.Name, volume, pitch, loop));
        return voices.Count - 1;
    }

    public void Stop(int voice)
    {
        // The cast turns a negative handle into a huge number, so -1 fails the same test as one
        // past the end and is ignored.
        if ((uint)voice < (uint)voices.Count) voices[voice].Stopped = true;
    }

    public void SetVolume(int voice, float volume)
    {
        if ((uint)voice < (uint)voices.Count) voices[voice].Volume = volume;
    }

    public void SetPitch(int voice, float pitch)
    {
        if ((uint)voice < (uint)voices.Count) voices[voice].Pitch = pitch;
    }

    /// <summary>
    /// Numbering starts again at 0, so handles given out before this no longer name the voices they
    /// did.
    /// </summary>
    public void Clear() => voices.Clear();
}
