using Engine.Hosting;

namespace Engine.Desktop;

/// <summary>How the desktop window starts and what it does on its own (screenshots, frame cap).</summary>
public sealed record DesktopOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    /// <summary>The window's title; the executable's name unless the game gives its own.</summary>
    public string Title { get; init; } = AppDomain.CurrentDomain.FriendlyName;

    /// <summary>Saves a PNG of the frame numbered <see cref="ScreenshotFrame"/> here, then asks the game to quit.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>1-based frame of the screenshot.</summary>
    public int ScreenshotFrame { get; init; } = 120;

    /// <summary>Where F12 puts its screenshots; null: a "screenshots" folder in the game's data folder.</summary>
    public string? ScreenshotFolder { get; init; }

    public bool Msaa { get; init; } = true;
    public bool Shadows { get; init; } = true;
    /// <summary>Side of the square shadow map in texels.</summary>
    public int ShadowMapSize { get; init; } = 2048;

    /// <summary>False keeps the game silent without trying the sound device.</summary>
    public bool Audio { get; init; } = true;

    /// <summary>Ignores the frame-rate target and runs as fast as it draws (benchmarks).</summary>
    public bool Uncapped { get; init; }

    /// <summary>A TTF file to use instead of searching the system's fonts.</summary>
    public string? FontPath { get; init; }

    /// <summary>Reads real touch points (devices that report them); the desktop's mouse stays the pointer otherwise.</summary>
    public bool Touch { get; init; }

    /// <summary>
    /// Runs on a fixed clock of this many seconds per frame, paced to match, instead of the wall
    /// clock: a window run then plays frame for frame like a headless run of the same input.
    /// </summary>
    public float? FixedFrameTime { get; init; }

    /// <summary>Pointer input played from a script (on the fixed clock) in place of the mouse.</summary>
    public IReadOnlyList<PointerEvent>? Script { get; init; }

    /// <summary>Writes the player's pointer to this recorder (on the fixed clock); the platform disposes it.</summary>
    public PointerRecorder? Recorder { get; init; }

    /// <summary>Keeps raylib's own log lines (off: warnings and errors only).</summary>
    public bool VerboseNativeLog { get; init; }

    /// <summary>Silences raylib's own log lines, which go to standard output: the trace owns it then.</summary>
    public bool QuietNativeLog { get; init; }
}
