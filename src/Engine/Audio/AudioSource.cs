using Engine.Diagnostics;
using Engine.Math;
using Engine.Scenes;

namespace Engine.Audio;

/// <summary>
/// Plays clips through <see cref="Sound.Output"/>. Only an enabled source on an active object
/// sounds: asked to play otherwise it stays silent, and disabling it (or its object) stops
/// everything it plays. With <see cref="playOnAwake"/> it starts its clip each time it
/// becomes enabled. How long a clip plays is worked out here from its length and pitch, in
/// real time, so <see cref="IsPlaying"/> is the same on every platform.
/// </summary>
public sealed class AudioSource : Component
{
    [ContentField] AudioClip? clip;
    [ContentField] float volume = 1f;
    [ContentField] float pitch = 1f;
    [ContentField] bool loop;
    [ContentField] bool mute;
    public bool playOnAwake = true;

    struct Voice
    {
        public int handle;
        public AudioClip clip;
        public double startedAt;   // real seconds
        public float clipStart;    // seconds into the clip at startedAt
        public float pitch;
        public float scale;
        public bool loop;
    }

    bool mainActive;
    Voice main;
    readonly List<Voice> shots = new();

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            if (mainActive) StopMain();
            clip = value;
        }
    }

    public float Volume
    {
        get => volume;
        set
        {
            volume = MathX.Clamp01(float.IsNaN(value) ? 0f : value);
            PushVolume();
        }
    }

    /// <summary>Playback speed and pitch together; 1 is normal, negative plays backwards.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            if (float.IsNaN(value) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "pitch must be a finite number");
            double now = Now;
            if (mainActive) Repitch(ref main, now, value);
            for (int i = 0; i < shots.Count; i++)
            {
                var s = shots[i];
                Repitch(ref s, now, value);
                shots[i] = s;
            }
            pitch = value;
        }
    }

    /// <summary>Takes effect on the next <see cref="Play"/>.</summary>
    public bool Loop
    {
        get => loop;
        set => loop = value;
    }

    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            PushVolume();
        }
    }

    /// <summary>The main clip (not one-shots) is sounding.</summary>
    public bool IsPlaying
    {
        get
        {
            if (mainActive && Ended(main, Now)) mainActive = false;
            return mainActive;
        }
    }

    /// <summary>Seconds into the main clip.</summary>
    public float Time
    {
        get
        {
            if (!IsPlaying) return 0f;
            float len = main.clip.Length;
            float at = Position(main, Now);
            return main.loop && len > 0f ? MathX.Repeat(at, len) : MathX.Clamp(at, 0f, len);
        }
    }


    double Now => Owner?.World.Clock.RealTime ?? 0.0;

    /// <summary>Starts the clip from the beginning (restarting it if it plays).</summary>
    public void Play()
    {
        if (!Playable("Play")) return;
        if (clip is null) return;
        if (mainActive) StopMain();
        main = Begin(clip, 1f, loop);
        mainActive = true;
    }

    /// <summary>Plays a clip over whatever plays, once, at a share of the volume.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null)
        {
            Log.Warning("PlayOneShot was called without a clip", this);
            return;
        }
        if (!Playable("PlayOneShot")) return;
        double now = Now;
        shots.RemoveAll(s => Ended(s, now));
        shots.Add(Begin(oneShot, volumeScale, false));
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        if (mainActive) StopMain();
        foreach (var s in shots) Sound.Stop(s.handle, this);
        shots.Clear();
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip is not null) Play();
    }

    protected internal override void OnDisable() => Stop();

    bool Playable(string op)
    {
        if (CanPlay) return true;
        Log.Warning($"AudioSource.{op}: a disabled source or one on an inactive object stays silent", this);
        return false;
    }

    Voice Begin(AudioClip c, float scale, bool looping)
    {
        int handle = Sound.Start(c, mute ? 0f : volume * scale, pitch, looping, this, Owner?.World);
        return new Voice { handle = handle, clip = c, startedAt = Now, clipStart = 0f, pitch = pitch, scale = scale, loop = looping };
    }

    void StopMain()
    {
        Sound.Stop(main.handle, this);
        mainActive = false;
    }

    void PushVolume()
    {
        if (mainActive) Sound.SetVolume(main.handle, mute ? 0f : volume * main.scale, this);
        foreach (var s in shots) Sound.SetVolume(s.handle, mute ? 0f : volume * s.scale, this);
    }

    void Repitch(ref Voice v, double now, float newPitch)
    {
        v.clipStart = Position(v, now);
        v.startedAt = now;
        v.pitch = newPitch;
        Sound.SetPitch(v.handle, newPitch, this);
    }

    // seconds of the clip played, counted forwards whichever way it runs
    static float Position(in Voice v, double now) => v.clipStart + (float)(now - v.startedAt) * MathF.Abs(v.pitch);

    static bool Ended(in Voice v, double now) => !v.loop && v.pitch != 0f && Position(v, now) >= v.clip.Length;
}
