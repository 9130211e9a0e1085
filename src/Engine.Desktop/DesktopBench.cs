using Engine.Hosting;

namespace Engine.Desktop;

/// <summary>What one run of the draw benchmark measured.</summary>
public sealed record DrawBenchResult(double MedianDrawMilliseconds, double MedianFrameMilliseconds, int Instances, int Particles, int UiItems, int Frames);

/// <summary>
/// The draw benchmark behind <c>--bench draw</c>: a heavy scene in a real window (Xvfb's
/// software renderer on a build machine), frames run as fast as they draw, the median time
/// the drawing takes, buffer swap included.
/// </summary>
public static class DesktopBench
{
    /// <summary>Median milliseconds of drawing per frame.</summary>
    public static double RunDraw(int frames = 300, int cubes = 1000, DesktopOptions? options = null) =>
        RunDrawDetailed(frames, cubes, options).MedianDrawMilliseconds;

    public static DrawBenchResult RunDrawDetailed(int frames = 300, int cubes = 1000, DesktopOptions? options = null, string? screenshot = null)
    {
        if (frames < 1) throw new ArgumentOutOfRangeException(nameof(frames), frames, "the bench needs at least one frame");
        if (cubes < 0) throw new ArgumentOutOfRangeException(nameof(cubes), cubes, "the cube count cannot be negative");
        var opts = (options ?? new DesktopOptions()) with { Uncapped = true, Audio = false };
        const int warmup = 30;
        var draw = new double[frames];
        var frame = new double[frames];
        int instances = 0, particles = 0, items = 0;
        using (var platform = new DesktopPlatform(opts))
        using (var host = new GameHost(platform, new CodeScenes().Add("draw bench", _ => DrawBenchScene.Build(cubes))))
        {
            host.Start(0);
            for (int i = 0; i < warmup; i++) host.Frame();
            var watch = new System.Diagnostics.Stopwatch();
            for (int i = 0; i < frames; i++)
            {
                if (screenshot is not null && i == frames - 1) platform.RequestScreenshot(screenshot);
                watch.Restart();
                host.Frame();
                frame[i] = watch.Elapsed.TotalMilliseconds;
                draw[i] = platform.LastRenderMilliseconds;
            }
            instances = platform.LastInstancesDrawn;
            particles = platform.LastParticlesDrawn;
            items = platform.LastUiItemsDrawn;
        }
        return new DrawBenchResult(Median(draw), Median(frame), instances, particles, items, frames);
    }

    static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        int n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : 0.5 * (sorted[n / 2 - 1] + sorted[n / 2]);
    }
}
