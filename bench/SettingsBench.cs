using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Engine.Storage;

namespace Bench;

/// <summary>
/// 100,000 settings writes spread over 100 frames (ints, floats and strings, new and
/// rewritten keys); the cost that matters is each frame's flush, which must stay within 5 ms.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[InvocationCount(1)]
public class SettingsBench
{
    public const int Frames = 100;
    public const int WritesPerFrame = 1000;

    string dataDir = "";
    int frame;

    [GlobalCleanup]
    public void Cleanup() => CloseStore();

    /// <summary>A fresh store every 100 frames, so each frame sees the store size it would in the 100-frame run.</summary>
    [IterationSetup]
    public void WriteOneFrame()
    {
        if (frame % Frames == 0)
        {
            CloseStore();
            dataDir = NewDataDir();
            SettingsStore.Open(dataDir);
        }
        WriteFrame(frame % Frames);
        frame++;
    }

    void CloseStore()
    {
        SettingsStore.Close();
        if (dataDir.Length > 0) Directory.Delete(dataDir, recursive: true);
        dataDir = "";
    }

    [Benchmark(Description = "flush of a frame with 1000 writes")]
    public void FlushFrame() => SettingsStore.FlushFrame();

    /// <summary>
    /// Runs the 100 frames, timing only the flushes; the median flush in milliseconds. Two
    /// untimed passes first, so the timed one runs the optimised code a game runs after its
    /// first seconds rather than the start-up JIT tiers.
    /// </summary>
    public static double RunQuick()
    {
        RunFrames();
        RunFrames();
        var flushes = RunFrames();
        Array.Sort(flushes);
        return (flushes[Frames / 2 - 1] + flushes[Frames / 2]) / 2;
    }

    /// <summary>The 100 frames on a fresh store; each frame's flush time in milliseconds.</summary>
    static double[] RunFrames()
    {
        var dir = NewDataDir();
        var flushes = new double[Frames];
        try
        {
            SettingsStore.Open(dir);
            for (var f = 0; f < Frames; f++)
            {
                WriteFrame(f);
                var watch = Stopwatch.StartNew();
                SettingsStore.FlushFrame();
                flushes[f] = watch.Elapsed.TotalMilliseconds;
            }
        }
        finally
        {
            SettingsStore.Close();
            Directory.Delete(dir, recursive: true);
        }
        return flushes;
    }

    /// <summary>A third of each kind; half the keys are new every frame, half rewrite keys of earlier frames.</summary>
    static void WriteFrame(int frame)
    {
        for (var i = 0; i < WritesPerFrame; i++)
        {
            var key = i % 2 == 0 ? $"k{frame}_{i}" : $"k{frame / 2}_{i}";
            switch (i % 3)
            {
                case 0: SettingsStore.SetInt(key, frame * WritesPerFrame + i); break;
                case 1: SettingsStore.SetFloat(key, frame + i * 0.25f); break;
                default: SettingsStore.SetString(key, $"value {frame} {i}"); break;
            }
        }
    }

    static string NewDataDir() => Path.Combine(Path.GetTempPath(), "settings-bench-" + Guid.NewGuid().ToString("N"));
}
