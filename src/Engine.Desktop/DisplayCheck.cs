using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Whether a window can be opened here. raylib's window library crashes the process when it
/// cannot reach a display, so the platform asks first and fails with a message instead. On
/// X11 the check opens a connection of its own, retrying for a moment: a virtual server
/// (Xvfb) restarts itself when its last client leaves and refuses connections meanwhile.
/// </summary>
public static partial class DisplayCheck
{
    const int Attempts = 20;
    static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(50);

    /// <summary>Null when a display answers; otherwise why not.</summary>
    public static string? WhyNoDisplay()
    {
        using var hold = Hold(out var why);
        return why;
    }

    /// <summary>
    /// Checks the display and keeps the checking connection open until disposed, so the
    /// server cannot restart between the check and the window opening.
    /// </summary>
    internal static IDisposable? Hold(out string? why)
    {
        why = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            why = "DISPLAY is not set";
            return null;
        }
        try
        {
            for (int i = 0; i < Attempts; i++)
            {
                var connection = XOpenDisplay(display);
                if (connection != IntPtr.Zero) return new Connection(connection);
                Thread.Sleep(Pause);
            }
        }
        catch (DllNotFoundException)
        {
            why = "the X11 client library (libX11) is not installed";
            return null;
        }
        why = $"no X server answers on DISPLAY {display}";
        return null;
    }

    sealed class Connection(IntPtr display) : IDisposable
    {
        IntPtr handle = display;

        public void Dispose()
        {
            if (handle == IntPtr.Zero) return;
            _ = XCloseDisplay(handle);
            handle = IntPtr.Zero;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
