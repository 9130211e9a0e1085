using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Game.Boot;
using Game.shell;

namespace Bench;

/// <summary>
/// A frame of a catalogue level played headless, its crowd kept at the level bench's size;
/// counterpart of `--bench level N`. A level that ends is opened again (a rare frame).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class LevelBenchmarks
{
    [Params(1, 2, 3)]
    public int Level;

    string dataDir = "";
    GameHost host = null!;
    LevelBench.LevelSession session = null!;

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Directory.CreateTempSubdirectory("level-benchmark-").FullName;
        var options = new GameSetupOptions { ContentDir = Game.App.ContentLocator.Find(), DataDir = dataDir, ProbeUrl = "http://127.0.0.1:9/" };
        var library = GameSetup.OpenContent(options, out var errors);
        if (errors.Count > 0) throw new InvalidOperationException("the content has errors:\n" + string.Join("\n", errors));
        var platform = new HeadlessPlatform();
        host = GameSetup.CreateHost(platform, library, options);
        session = new LevelBench.LevelSession(host, Level, () =>
        {
            platform.Schedule(new PointerEvent(platform.Now + 1e-6, PointerAction.Down, 0.5f, 0.5f));
            host.Frame();
            platform.Schedule(new PointerEvent(platform.Now + 1e-6, PointerAction.Up, 0.5f, 0.5f));
        });
        session.Open(first: true);
        session.Play(60, null);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Directory.Delete(dataDir, recursive: true);
    }

    [Benchmark]
    public void Frame()
    {
        if (!UiManager.IsPlaying) session.Open(first: false);
        session.KeepCrowd();
        host.Frame();
    }
}
