using Engine.Scenes;

namespace Engine.Animation;

/// <summary>
/// Plays clips directly, one at a time (with an optional crossfade): the default
/// <see cref="Clip"/> or any of <see cref="clips"/> by name. Time is scaled game time. A clip
/// that plays once holds its last frame and stops; looping ones play until stopped.
/// Disabling the component or its object stops it. Properties a clip does not drive are left
/// as they are.
/// </summary>
public sealed class Animation : Component
{
    [ContentField] AnimationClip? clip;
    public List<AnimationClip> clips = new();
    public bool playAutomatically = true;
    /// <summary>Overrides the clips' own wrap modes unless Default.</summary>
    public WrapMode wrapMode = WrapMode.Default;
    public float speed = 1f;

    PoseMixer? mixer;
    AnimationClip? playing;
    AnimationClip? fading;
    float time, fadingTime, fadeElapsed, fadeDuration;
    bool isPlaying;

    /// <summary>The default clip.</summary>
    public AnimationClip? Clip
    {
        get => clip;
        set => clip = value;
    }

    public bool IsPlaying => isPlaying;

    /// <summary>The clip last played (still set after it ended).</summary>
    public AnimationClip? CurrentClip => playing;

    /// <summary>Seconds into the current clip.</summary>
    public float Time
    {
        get => time;
        set => time = value;
    }

    public int ClipCount => clips.Count + (clip is not null && !clips.Contains(clip) ? 1 : 0);

    public bool IsPlayingClip(string name) => isPlaying && playing?.Name == name;

    public AnimationClip? GetClip(string name)
    {
        if (clip?.Name == name) return clip;
        foreach (var c in clips)
            if (c.Name == name) return c;
        return null;
    }

    public void AddClip(AnimationClip added)
    {
        if (!clips.Contains(added)) clips.Add(added);
    }

    /// <summary>Plays the default clip; false when there is none or the object is inactive.</summary>
    public bool Play() => Play(clip);

    public bool Play(string name) => Play(GetClip(name));

    /// <summary>Starts a clip. The clip already playing keeps its time; others stop.</summary>
    public bool Play(AnimationClip? c)
    {
        if (c is null || !CanPlay) return false;
        fading = null;
        if (isPlaying && playing == c) return true;
        playing = c;
        time = 0f;
        isPlaying = true;
        return true;
    }

    /// <summary>Blends from what plays into a clip over some seconds.</summary>
    public bool CrossFade(string name, float seconds = 0.3f)
    {
        var c = GetClip(name);
        if (c is null || !CanPlay) return false;
        if (!isPlaying || playing is null || seconds <= 0f || playing == c) return Play(c);
        fading = playing;
        fadingTime = time;
        fadeElapsed = 0f;
        fadeDuration = seconds;
        playing = c;
        time = 0f;
        return true;
    }

    /// <summary>Stops and rewinds; the pose stays where it is.</summary>
    public void Stop()
    {
        isPlaying = false;
        fading = null;
        time = 0f;
    }

    public void Stop(string name)
    {
        if (playing?.Name == name) Stop();
    }

    public void Rewind() => time = 0f;

    /// <summary>Writes the pose of the current clip at the current time now.</summary>
    public void Sample()
    {
        if (playing is not null) Write();
    }


    protected internal override void OnEnable()
    {
        if (playAutomatically && clip is not null) Play(clip);
    }

    protected internal override void OnDisable() => Stop();

    WrapMode ModeOf(AnimationClip c)
    {
        var m = wrapMode != WrapMode.Default ? wrapMode : c.wrapMode;
        return m == WrapMode.Default ? WrapMode.Once : m;
    }

    internal void Tick(float dt)
    {
        if (!isPlaying || playing is null) return;
        dt *= speed;
        time += dt;
        if (fading is not null)
        {
            fadingTime += dt;
            fadeElapsed += dt;
            if (fadeElapsed >= fadeDuration) fading = null;
        }
        bool ended = ModeOf(playing) == WrapMode.Once && time >= playing.Length;
        if (ended) time = playing.Length;
        Write();
        if (ended)
        {
            isPlaying = false;
            fading = null;
        }
    }

    void Write()
    {
        mixer ??= new PoseMixer(Transform);
        mixer.Begin();
        var c = playing!;
        if (fading is not null)
        {
            float w = fadeDuration > 0f ? System.Math.Clamp(fadeElapsed / fadeDuration, 0f, 1f) : 1f;
            mixer.Add(fading, fading.WrapTime(fadingTime, ModeOf(fading)), 1f - w);
            mixer.Add(c, c.WrapTime(time, ModeOf(c)), w);
        }
        else mixer.Add(c, c.WrapTime(time, ModeOf(c)), 1f);
        mixer.Apply(writeDefaults: false);
    }
}
