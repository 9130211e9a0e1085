/*
 * Points the process at a missing, empty or dead display and checks the reason DisplayCheck gives,
 * then, for the dead one, that building a DesktopPlatform throws with a hint at --headless.
 */
using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>The window library takes the process down when it finds no display, so the platform looks first.</summary>
public sealed class DisplayCheckTests
{
    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData("", "DISPLAY is not set")]
    [InlineData(":987", "no X server answers on DISPLAY :987")]
    public void Without_a_reachable_display_the_reason_is_given(string? display, string reason)
    {
        if (!OperatingSystem.IsLinux()) return;
        // Environment variables belong to the whole process, so both are saved here and put back
        // in the finally block; otherwise later window tests would look for the wrong display.
        var saved = (Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        try
        {
            // With WAYLAND_DISPLAY removed, the answer depends on DISPLAY alone.
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Assert.Equal(reason, DisplayCheck.WhyNoDisplay());
            if (display is { Length: > 0 } && reason.StartsWith("no X server"))
            {
                var ex = Assert.Throws<InvalidOperationException>(() => new DesktopPlatform());
                Assert.Contains("--headless", ex.Message);
            }
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", saved.Item1);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", saved.Item2);
        }
    }
}
