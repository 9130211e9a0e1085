using Engine.Diagnostics;

namespace Engine.Services;

/// <summary>
/// Device vibration. The platform sets <see cref="Device"/> on the world it attaches to; without
/// one the requests are only reported through the events. Main thread only.
/// </summary>
public static class Haptics
{
    /// <summary>
    /// Length of the standard vibration. A phone's own default buzz runs for about half a second,
    /// far too long for the feedback it is used for here beside the 15 and 25 ms ticks, so it is a
    /// very light 10 ms tap; a platform can change it.
    /// </summary>
    public static int StandardMilliseconds
    {
        get => standardMilliseconds;
        set => standardMilliseconds = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The standard vibration needs a length above 0 ms.");
    }

    static int standardMilliseconds = 10;

    /// <summary>The current world's motor (<see cref="Engine.Hosting.HostDevices"/>); setting one needs a current world.</summary>
    public static IHapticsDevice? Device
    {
        get => Engine.Hosting.HostDevices.Current?.Haptics;
        set => Engine.Hosting.HostDevices.Of(Engine.Scenes.World.Current).Haptics = value;
    }

    /// <summary>Raised with the length of every vibration requested.</summary>
    public static event Action<int>? Requested;

    /// <summary>Raised on every cancel.</summary>
    public static event Action? Cancelled;

    /// <summary>Vibrates for the given time; zero does nothing, a negative length is an error.</summary>
    public static void Vibrate(int milliseconds)
    {
        if (milliseconds < 0)
            throw new ArgumentOutOfRangeException(nameof(milliseconds), milliseconds, "A vibration cannot be shorter than 0 ms.");
        if (milliseconds == 0) return;
        try
        {
            Requested?.Invoke(milliseconds);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, null, "Haptics.Requested listener");
        }
        try
        {
            Device?.Vibrate(milliseconds);
        }
        catch (Exception ex)
        {
            // A broken motor driver is no reason to end the player's tap.
            Log.Exception(ex, null, "Haptics device");
        }
    }

    public static void VibrateStandard() => Vibrate(StandardMilliseconds);

    /// <summary>Stops a running vibration.</summary>
    public static void Cancel()
    {
        try
        {
            Cancelled?.Invoke();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, null, "Haptics.Cancelled listener");
        }
        try
        {
            Device?.Cancel();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, null, "Haptics device");
        }
    }
}
