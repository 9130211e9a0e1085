using System.Diagnostics;

namespace Engine.Desktop;

/// <summary>Real time between frames, and the wait that holds a frame-rate target.</summary>
internal sealed class FramePacer
{
    public const int DefaultFrameRate = 60;

    readonly Stopwatch clock = Stopwatch.StartNew();
    double frameStart = -1;

    /// <summary>Seconds since the previous frame began (one target frame for the first).</summary>
    public float Begin(int targetFrameRate)
    {
        double now = clock.Elapsed.TotalSeconds;
        double delta = frameStart < 0 ? 1.0 / Rate(targetFrameRate) : now - frameStart;
        frameStart = now;
        return (float)delta;
    }

    public double Now => clock.Elapsed.TotalSeconds;

    /// <summary>Waits until the frame has lasted 1/target seconds: sleeps most of it, spins the end.</summary>
    public void Wait(int targetFrameRate) => Wait(1.0 / Rate(targetFrameRate));

    /// <summary>Waits until the frame has lasted <paramref name="frameSeconds"/>.</summary>
    public void Wait(double frameSeconds)
    {
        if (frameStart < 0) return;
        double end = frameStart + frameSeconds;
        while (true)
        {
            double left = end - clock.Elapsed.TotalSeconds;
            if (left <= 0) return;
            if (left > 0.002) Thread.Sleep(TimeSpan.FromSeconds(left - 0.0015));
            else Thread.SpinWait(50);
        }
    }

    /// <summary>-1 or 0 lets the platform choose: 60 on the desktop.</summary>
    public static int Rate(int target) => target > 0 ? target : DefaultFrameRate;
}
