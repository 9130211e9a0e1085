using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Audio;

/// <summary>
/// The audio output the platform installs (none: silent) and the report of every sound
/// started, which the trace and tests listen to. Main thread only.
/// </summary>
public static class Sound
{
    /// <summary>Voices of one clip that may start in one frame of a world; later starts in that frame are silent.</summary>
    public const int VoicesPerClipPerFrame = 3;

    /// <summary>The current world's output (<see cref="HostDevices"/>); setting one needs a current world.</summary>
    public static IAudioOutput? Output
    {
        get => HostDevices.Current?.Audio;
        set => HostDevices.Of(World.Current).Audio = value;
    }

    /// <summary>Raised with the clip's name each time a source starts a clip that is heard (plays and one-shots).</summary>
    public static event Action<string>? Played;

    /// <summary>Starts a voice for a source of <paramref name="world"/>, within the clip's voices for the frame; -1 when none is heard.</summary>
    internal static int Start(AudioClip clip, float volume, float pitch, bool loop, object context, World? world)
    {
        if (world is not null && !VoiceBudget.Of(world).TryStart(clip)) return -1;
        try
        {
            Played?.Invoke(clip.Name);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, context, "Sound.Played listener");
        }
        var output = world is not null ? HostDevices.Of(world).Audio : Output;
        if (output is null) return -1;
        try
        {
            return output.Start(clip, volume, pitch, loop);
        }
        catch (Exception ex)
        {
            // a broken device must not take the game down: the sound is just not heard
            Log.Exception(ex, context, "audio output");
            return -1;
        }
    }

    internal static void Stop(int voice, object context)
    {
        if (voice < 0 || Output is not { } o) return;
        try { o.Stop(voice); }
        catch (Exception ex) { Log.Exception(ex, context, "audio output"); }
    }

    internal static void SetVolume(int voice, float volume, object context)
    {
        if (voice < 0 || Output is not { } o) return;
        try { o.SetVolume(voice, volume); }
        catch (Exception ex) { Log.Exception(ex, context, "audio output"); }
    }

    internal static void SetPitch(int voice, float pitch, object context)
    {
        if (voice < 0 || Output is not { } o) return;
        try { o.SetPitch(voice, pitch); }
        catch (Exception ex) { Log.Exception(ex, context, "audio output"); }
    }
}
