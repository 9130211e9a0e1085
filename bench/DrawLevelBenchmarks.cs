using BenchmarkDotNet.Attributes;
using Engine.Desktop;
using Engine.Hosting;
using Game.Boot;
using Game.shell;

namespace Bench;

/// <summary>
/// A frame of a catalogue level in the window (needs a display), its crowd kept at the level
/// bench's size, and a frame of the built-in draw scene; counterpart of `--bench draw-level N`,
/// with the same window options, level session and scene.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class DrawLevelBenchmarks
{
    [Params(3, 12)]
    public int Level;

    string dataDir = "";
    DesktopPlatform platform = null!;
    GameHost host = null!;
    LevelBench.LevelSession session = null!;
    DesktopPlatform scenePlatform = null!;
    GameHost scene = null!;

    static DesktopOptions Options => new() { Uncapped = true, Audio = false };

    [GlobalSetup(Target = nameof(LevelFrame))]
    public void SetupLevel()
    {
        dataDir = Directory.CreateTempSubdirectory("draw-level-benchmark-").FullName;
        var options = new GameSetupOptions { ContentDir = Game.App.ContentLocator.Find(), DataDir = dataDir, ProbeUrl = "http://127.0.0.1:9/" };
        var library = GameSetup.OpenContent(options, out var errors);
        if (errors.Count > 0) throw new InvalidOperationException("the content has errors:\n" + string.Join("\n", errors));
        platform = new DesktopPlatform(Options);
        host = GameSetup.CreateHost(platform, library, options);
        session = new LevelBench.LevelSession(host, Level, () => UiManager.Instance.Play());
        session.Open(first: true);
    }

    [GlobalCleanup(Target = nameof(LevelFrame))]
    public void CleanupLevel()
    {
        host.Dispose();
        platform.Dispose();
        Directory.Delete(dataDir, recursive: true);
    }

    [Benchmark]
    public void LevelFrame()
    {
        if (!UiManager.IsPlaying) session.Open(first: false);
        session.KeepCrowd();
        host.Frame();
    }

    [GlobalSetup(Target = nameof(DrawSceneFrame))]
    public void SetupScene()
    {
        scenePlatform = new DesktopPlatform(Options);
        scene = DesktopBench.StartDrawScene(scenePlatform);
    }

    [GlobalCleanup(Target = nameof(DrawSceneFrame))]
    public void CleanupScene()
    {
        scene.Dispose();
        scenePlatform.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void DrawSceneFrame() => scene.Frame();
}
