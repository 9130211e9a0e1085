using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Whether a window can be opened here. raylib crashes the process when its window library
/// finds no display, so the platform asks first and fails with a message instead.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Null when a display looks reachable; otherwise why not.</summary>
    public static string? WhyNoDisplay()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "DISPLAY is not set";
        // a local display ":N" or ":N.S" listens on /tmp/.X11-unix/XN; remote ones cannot be checked cheaply
        if (display.StartsWith(':') && RuntimeInformation.IsOSPlatform(OSPlatform.Linux))
        {
            var number = display[1..].Split('.')[0];
            if (number.Length > 0 && number.All(char.IsAsciiDigit) && !File.Exists("/tmp/.X11-unix/X" + number))
                return $"no X server answers on DISPLAY {display}";
        }
        return null;
    }
}
