using System.Diagnostics;
using Engine.Diagnostics;
using Engine.Storage;

namespace Game.App.BenchScenes;

/// <summary>
/// 100,000 settings writes spread over 100 frames (ints, floats and strings, new and
/// rewritten keys); the cost that matters is each frame's flush, which must stay within 5 ms.
/// </summary>
public static class SettingsBenchWrites
{
    public const int Frames = 100;
    public const int WritesPerFrame = 1000;

    /// <summary>Runs the 100 frames, timing only the flushes; the median flush in milliseconds, after untimed runs.</summary>
    public static double RunQuick()
    {
        Warmup.For(Warmup.Default, () => RunFrames(), 2);
        return RunFrames().Median;
    }

    /// <summary>The 100 frames on a fresh store; each frame's flush time in milliseconds.</summary>
    static TimingSamples RunFrames()
    {
        var dir = NewDataDir();
        var flushes = new TimingSamples(Frames);
        var store = new StoredSettings();
        try
        {
            store.Open(dir);
            for (var f = 0; f < Frames; f++)
            {
                WriteFrame(store, f);
                long start = Stopwatch.GetTimestamp();
                store.FlushFrame();
                flushes.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        }
        finally
        {
            store.Close();
            Directory.Delete(dir, recursive: true);
        }
        return flushes;
    }

    /// <summary>A third of each kind; half the keys are new every frame, half rewrite keys of earlier frames.</summary>
    public static void WriteFrame(StoredSettings store, int frame)
    {
        for (var i = 0; i < WritesPerFrame; i++)
        {
            var key = i % 2 == 0 ? $"k{frame}_{i}" : $"k{frame / 2}_{i}";
            switch (i % 3)
            {
                case 0: store.SetInt(key, frame * WritesPerFrame + i); break;
                case 1: store.SetFloat(key, frame + i * 0.25f); break;
                default: store.SetString(key, $"value {frame} {i}"); break;
            }
        }
    }

    public static string NewDataDir() => Path.Combine(Path.GetTempPath(), "settings-bench-" + Guid.NewGuid().ToString("N"));
}
