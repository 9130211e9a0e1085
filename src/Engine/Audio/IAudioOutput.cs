namespace Engine.Audio;

/// <summary>
/// Where sound goes: the platform's mixer. The engine decides what plays and for how long;
/// the output only makes it heard. Voice handles are the output's own.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Starts a voice of a clip (mono float samples at the clip's rate); returns its handle.</summary>
    int Start(AudioClip clip, float volume, float pitch, bool loop);

    void Stop(int voice);

    void SetVolume(int voice, float volume);

    void SetPitch(int voice, float pitch);
}
