using System.Diagnostics;
using Engine.Diagnostics;
using Engine.Hosting;

namespace Engine.Desktop;

/// <summary>What one run of the draw benchmark measured: medians over the measured frames, and what the last one drew.</summary>
public sealed record DrawBenchResult(double MedianDrawMilliseconds, double MedianFrameMilliseconds, int Instances, int Particles, int UiItems, int Frames)
{
    public double P95FrameMilliseconds { get; init; }
    /// <summary>Process CPU time per measured frame, all threads (the software renderer's too): steadier than wall time on a busy machine.</summary>
    public double CpuMillisecondsPerFrame { get; init; }
}

/// <summary>
/// The draw benchmark behind <c>--bench draw</c>: a scene in a real window (Xvfb's software
/// renderer on a build machine), frames run as fast as they draw, and the median time the
/// drawing takes, buffer swap included. Without a scene of the caller's it draws a heavy
/// one of its own: 1,000 lit cubes, round shapes, a particle fountain, ribbons and UI.
/// </summary>
public static class DesktopBench
{
    const int WarmupFrames = 30;
    static readonly TimeSpan WarmupTime = TimeSpan.FromSeconds(1);

    /// <summary>Median milliseconds of drawing per frame of the built-in heavy scene.</summary>
    public static double RunDraw(int frames = 300, int cubes = 1000, DesktopOptions? options = null) =>
        RunDrawDetailed(frames, cubes, options).MedianDrawMilliseconds;

    public static DrawBenchResult RunDrawDetailed(int frames = 300, int cubes = 1000, DesktopOptions? options = null, string? screenshot = null)
    {
        if (cubes < 0) throw new ArgumentOutOfRangeException(nameof(cubes), cubes, "the cube count cannot be negative");
        return RunDrawDetailed(platform => StartDrawScene(platform, cubes), frames, options, screenshot);
    }

    /// <summary>A started host on <paramref name="platform"/> showing the built-in heavy scene (for benchmarks that drive frames themselves).</summary>
    public static GameHost StartDrawScene(DesktopPlatform platform, int cubes = 1000)
    {
        var host = new GameHost(platform, new CodeScenes().Add("draw bench", _ => DrawBenchScene.Build(cubes)));
        host.Start(0);
        return host;
    }

    /// <summary>
    /// Measures a scene of the caller's: <paramref name="startHost"/> builds a started host on
    /// the given window (the game's main scene with its heaviest level, say).
    /// <paramref name="beforeFrame"/> runs before each frame, warm-up included; once it answers
    /// false the measurement ends early.
    /// </summary>
    public static DrawBenchResult RunDrawDetailed(Func<DesktopPlatform, GameHost> startHost, int frames = 300, DesktopOptions? options = null,
        string? screenshot = null, Func<bool>? beforeFrame = null)
    {
        if (frames < 1) throw new ArgumentOutOfRangeException(nameof(frames), frames, "the bench needs at least one frame");
        var opts = (options ?? new DesktopOptions()) with { Uncapped = true, Audio = false, ScreenshotPath = null };
        var draw = new TimingSamples(frames);
        var frame = new TimingSamples(frames);
        using var platform = new DesktopPlatform(opts);
        using var host = startHost(platform);
        Warmup.For(WarmupTime, () =>
        {
            beforeFrame?.Invoke();
            host.Frame();
        }, WarmupFrames);
        var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        for (int i = 0; i < frames; i++)
        {
            if (beforeFrame is not null && !beforeFrame()) break;
            if (screenshot is not null && i == frames - 1) platform.RequestScreenshot(screenshot);
            long start = Stopwatch.GetTimestamp();
            host.Frame();
            frame.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            draw.Add(platform.LastRenderMilliseconds);
        }
        var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpuBefore;
        if (frame.Count == 0) throw new InvalidOperationException("the scene ended before a frame could be measured");
        return new DrawBenchResult(draw.Median, frame.Median, platform.LastInstancesDrawn, platform.LastParticlesDrawn, platform.LastUiItemsDrawn, frame.Count)
        {
            P95FrameMilliseconds = frame.Percentile(95),
            CpuMillisecondsPerFrame = cpu.TotalMilliseconds / frame.Count,
        };
    }
}
