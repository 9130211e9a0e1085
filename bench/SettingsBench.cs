using BenchmarkDotNet.Attributes;
using Engine.Storage;
using Game.App.BenchScenes;

namespace Bench;

/// <summary>A frame's flush of 1,000 settings writes (see <see cref="SettingsBenchWrites"/>); counterpart of `--bench settings`.</summary>
[MemoryDiagnoser]
[MedianColumn]
[InvocationCount(1)]
public class SettingsBench
{
    const int Frames = SettingsBenchWrites.Frames;

    string dataDir = "";
    int frame;
    StoredSettings store = new();

    [GlobalCleanup]
    public void Cleanup() => CloseStore();

    /// <summary>A fresh store every 100 frames, so each frame sees the store size it would in the 100-frame run.</summary>
    [IterationSetup]
    public void WriteOneFrame()
    {
        if (frame % Frames == 0)
        {
            CloseStore();
            dataDir = SettingsBenchWrites.NewDataDir();
            store = new StoredSettings();
            store.Open(dataDir);
        }
        SettingsBenchWrites.WriteFrame(store, frame % Frames);
        frame++;
    }

    void CloseStore()
    {
        store.Close();
        if (dataDir.Length > 0) Directory.Delete(dataDir, recursive: true);
        dataDir = "";
    }

    [Benchmark(Description = "flush of a frame with 1000 writes")]
    public void FlushFrame() => store.FlushFrame();
}
