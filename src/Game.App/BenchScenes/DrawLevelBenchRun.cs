using Engine.Desktop;
using Engine.Hosting;
using Game.Boot;
using Game.shell;

namespace Game.App.BenchScenes;

/// <summary>
/// `--bench draw-level N`: catalogue level N played in the window (its crowd kept at the level
/// bench's size), then the built-in draw bench scene, in one run, so the two compare.
/// </summary>
public static class DrawLevelBenchRun
{
    public const int Frames = 240;

    /// <param name="screenshot">Where to save the level's last measured frame, if anywhere.</param>
    public static (DrawBenchResult Level, DrawBenchResult Scene) Run(string contentDir, int levelNumber, string? screenshot = null)
    {
        var dataDir = Directory.CreateTempSubdirectory("draw-level-bench-").FullName;
        try
        {
            var options = new GameSetupOptions { ContentDir = contentDir, DataDir = dataDir, ProbeUrl = "http://127.0.0.1:9/" };
            var library = GameSetup.OpenContent(options, out var errors);
            if (errors.Count > 0) throw new InvalidOperationException("the content has errors:\n" + string.Join("\n", errors));
            LevelBench.LevelSession? session = null;
            var level = DesktopBench.RunDrawDetailed(platform =>
            {
                var host = GameSetup.CreateHost(platform, library, options);
                session = new LevelBench.LevelSession(host, levelNumber, () => UiManager.Instance.Play());
                session.Open(first: true);
                return host;
            }, Frames, screenshot: screenshot, beforeFrame: () =>
            {
                session!.KeepCrowd();
                return UiManager.IsPlaying;
            });
            var scene = DesktopBench.RunDrawDetailed(Frames);
            return (level, scene);
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); }
            catch (IOException) { }
        }
    }
}
