/*
 * Turns calls with integer voice handles into raylib playback. Start gets the clip's sound from
 * SoundsOf, which uploads it on first use, then opens a music stream for a loop or takes an alias
 * from FreeAlias for a one-shot, and records the result in voices. Stop, SetVolume and SetPitch go
 * through that record and ignore handles it no longer holds. Update has to run each frame to keep
 * loops fed, and Dispose releases the native sounds, streams and WAV bytes.
 */
using System.Runtime.InteropServices;
using Engine.Audio;
using Engine.Diagnostics;
using Raylib_cs;

namespace Engine.Desktop.Audio;

/// <summary>
/// The engine's voices on raylib's mixer. One-shots play on aliases of the clip's sound, so a
/// clip can overlap itself; looping voices play as music streams from an in-memory WAV, which
/// loop without a gap. Handles stay unique, so stopping an old voice never stops a newer one.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    const int AliasesPerClip = 8;

    sealed class ClipSounds
    {
        public Raylib_cs.Sound Sound;
        public readonly List<Raylib_cs.Sound> Aliases = new();
        /// <summary>
        /// Handle of the last voice started on the alias at the same index, or 0 for none, which is
        /// why nextHandle begins at 1. A voice may touch an alias only while this still names it:
        /// if voice 5 ended on alias 2 and voice 9 took it over, Stop(5) drops its record and
        /// leaves the sound playing.
        /// </summary>
        public readonly List<int> Owners = new();
        /// <summary>
        /// Streams read these bytes while they play, so they sit in native memory, serve each loop
        /// of the clip and stay until Dispose.
        /// </summary>
        public byte* Wav;
        public int WavLength;
    }

    struct Voice
    {
        public ClipSounds Clip;
        public int Alias;       // -1: a music stream
        public Music Music;
    }

    /// <summary>
    /// A null value marks a clip that failed to load: the failure is logged once, and later plays
    /// return -1 without another try.
    /// </summary>
    readonly Dictionary<AudioClip, ClipSounds?> clips = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<int, Voice> voices = new();
    readonly List<int> loops = new();
    int nextHandle = 1;
    int updates;

    /// <summary>Makes a clip's sound now, so the first play does not wait for the upload.</summary>
    public void Prepare(AudioClip clip) => SoundsOf(clip);

    public int Start(AudioClip clip, float volume, float pitch, bool loop)
    {
        var sounds = SoundsOf(clip);
        if (sounds is null) return -1;
        int handle = nextHandle++;
        float speed = Speed(pitch);
        if (loop)
        {
            if (sounds.Wav == null) MakeWav(clip, sounds);
            Music music;
            using (var type = ".wav".ToAnsiBuffer()) music = Raylib.LoadMusicStreamFromMemory(type.AsPointer(), sounds.Wav, sounds.WavLength);
            if (music.Stream.Buffer == IntPtr.Zero) return -1;
            music.Looping = true;
            Raylib.SetMusicVolume(music, volume);
            Raylib.SetMusicPitch(music, speed);
            Raylib.PlayMusicStream(music);
            voices[handle] = new Voice { Clip = sounds, Alias = -1, Music = music };
            loops.Add(handle);
            return handle;
        }
        int alias = FreeAlias(sounds);
        var s = sounds.Aliases[alias];
        sounds.Owners[alias] = handle;
        Raylib.SetSoundVolume(s, volume);
        Raylib.SetSoundPitch(s, speed);
        Raylib.PlaySound(s);
        voices[handle] = new Voice { Clip = sounds, Alias = alias };
        return handle;
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        if (v.Alias < 0)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
            loops.Remove(voice);
        }
        else if (v.Clip.Owners[v.Alias] == voice) Raylib.StopSound(v.Clip.Aliases[v.Alias]);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        if (v.Alias < 0) Raylib.SetMusicVolume(v.Music, volume);
        else if (v.Clip.Owners[v.Alias] == voice) Raylib.SetSoundVolume(v.Clip.Aliases[v.Alias], volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        if (v.Alias < 0) Raylib.SetMusicPitch(v.Music, Speed(pitch));
        else if (v.Clip.Owners[v.Alias] == voice) Raylib.SetSoundPitch(v.Clip.Aliases[v.Alias], Speed(pitch));
    }

    /// <summary>Once a frame: feeds the music streams and forgets one-shots that finished.</summary>
    public void Update()
    {
        for (int i = 0; i < loops.Count; i++) Raylib.UpdateMusicStream(voices[loops[i]].Music);
        if (++updates % 60 != 0) return;
        // Dictionary allows Remove during enumeration on current .NET. Sweeping once in 60 calls
        // is enough, since the owner check keeps a stale record from touching a newer voice.
        foreach (var (handle, v) in voices)
        {
            if (v.Alias >= 0 && (v.Clip.Owners[v.Alias] != handle || !Raylib.IsSoundPlaying(v.Clip.Aliases[v.Alias])))
                voices.Remove(handle);
        }
    }

    // raylib plays forwards only and stalls at 0: keep the speed, drop the direction
    static float Speed(float pitch) => System.Math.Clamp(MathF.Abs(pitch), 0.05f, 4f);

    ClipSounds? SoundsOf(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var known)) return known;
        ClipSounds? made = null;
        try
        {
            var samples = clip.Samples;
            if (samples.Length == 0) throw new InvalidOperationException("the clip has no samples");
            Raylib_cs.Sound sound;
            fixed (float* p = samples)
            {
                // With one channel the sample count equals the frame count. raylib copies the
                // data, so the array is pinned only for the call.
                var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = (uint)clip.Frequency, SampleSize = 32, Channels = 1, Data = p };
                sound = Raylib.LoadSoundFromWave(wave);
            }
            if (sound.Stream.Buffer == IntPtr.Zero) throw new InvalidOperationException("raylib refused the samples");
            made = new ClipSounds { Sound = sound };
            // The sound itself serves as alias 0, so Dispose unloads aliases from 1 up and the
            // sound separately.
            made.Aliases.Add(sound);
            made.Owners.Add(0);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, null, $"preparing sound '{clip.Name}'");
        }
        clips[clip] = made;
        return made;
    }

    static int FreeAlias(ClipSounds s)
    {
        for (int i = 0; i < s.Aliases.Count; i++)
            if (!Raylib.IsSoundPlaying(s.Aliases[i])) return i;
        if (s.Aliases.Count < AliasesPerClip)
        {
            s.Aliases.Add(Raylib.LoadSoundAlias(s.Sound));
            s.Owners.Add(0);
            return s.Aliases.Count - 1;
        }
        // every copy is busy: the one started longest ago gives way
        int oldest = 0;
        // Handles only grow, so the lowest owner started first: with eight busy aliases owned by 3
        // to 10, the one owned by 3 is stopped and Start writes the new owner over it.
        for (int i = 1; i < s.Owners.Count; i++)
            if (s.Owners[i] < s.Owners[oldest]) oldest = i;
        Raylib.StopSound(s.Aliases[oldest]);
        return oldest;
    }

    static void MakeWav(AudioClip clip, ClipSounds s)
    {
        var bytes = WavFile.Encode(clip.Samples, clip.Frequency);
        s.Wav = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.AsSpan().CopyTo(new Span<byte>(s.Wav, bytes.Length));
        s.WavLength = bytes.Length;
    }

    public void Dispose()
    {
        // Stop takes the handle out of loops, so the walk needs a copy. Streams go first because
        // they read the WAV bytes freed below, and aliases go before the sound whose samples they
        // share.
        foreach (var handle in loops.ToArray()) Stop(handle);
        foreach (var s in clips.Values)
        {
            if (s is null) continue;
            for (int i = 1; i < s.Aliases.Count; i++) Raylib.UnloadSoundAlias(s.Aliases[i]);
            Raylib.UnloadSound(s.Sound);
            if (s.Wav != null) NativeMemory.Free(s.Wav);
        }
        clips.Clear();
        voices.Clear();
    }
}
