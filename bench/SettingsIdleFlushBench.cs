using BenchmarkDotNet.Attributes;
using Engine.Storage;

namespace Bench;

/// <summary>
/// The flush the host runs at the end of every frame with nothing written: it must cost nothing
/// and allocate nothing. Both go through the current world's store, as game code does.
/// </summary>
[MemoryDiagnoser]
public class SettingsIdleFlushBench
{
    string dataDir = "";

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "settings-bench-" + Guid.NewGuid().ToString("N"));
        new Engine.Scenes.World().MakeCurrent();
        SettingsStore.Open(dataDir);
        SettingsStore.SetInt("Coins", 100000);
        SettingsStore.FlushFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        SettingsStore.Close();
        Directory.Delete(dataDir, recursive: true);
    }

    [Benchmark(Description = "flush of a frame with nothing written")]
    public void FlushIdleFrame() => SettingsStore.FlushFrame();

    [Benchmark(Description = "read of a stored int")]
    public int ReadInt() => SettingsStore.GetInt("Coins");
}
