using System.Diagnostics;
using Engine.Content;
using Engine.Diagnostics;
using Engine.Hosting;
using Game.Boot;

namespace Game.App.BenchScenes;

/// <summary>
/// `--bench hot-reload`: the game runs headless on a copy of the content, watched as the window
/// watches it; a level file is saved and the time runs until the first frame of the rebuilt
/// scene is done. The watcher's wait for an editor's writes to settle is set to nothing, so
/// what is timed is noticing, re-reading, rebuilding and the frame. Target: under 30 ms.
/// </summary>
public static class HotReloadBenchRun
{
    const int Runs = 15;
    const string Edited = "templates/levels/crowd_runner.yaml";

    public static double Run(string contentDir)
    {
        var copy = Directory.CreateTempSubdirectory("hot-reload-bench-").FullName;
        var dataDir = Directory.CreateTempSubdirectory("hot-reload-data-").FullName;
        try
        {
            CopyFolder(contentDir, copy);
            var options = new GameSetupOptions { ContentDir = copy, DataDir = dataDir, ProbeUrl = "http://127.0.0.1:9/" };
            var library = GameSetup.OpenContent(options, out var errors);
            if (errors.Count > 0) throw new InvalidOperationException("the content has errors:\n" + string.Join("\n", errors));
            using var host = GameSetup.CreateHost(new HeadlessPlatform(), library, options);
            using var watcher = new ContentWatcher(library) { Settle = TimeSpan.Zero };
            host.AddSystem(FramePhase.PreRender, () =>
            {
                if (watcher.TryTakeChange()) watcher.ReloadCurrentScene(host);
            });
            int loads = 0;
            host.Scenes.Loaded += _ => loads++;
            host.Start(0);
            host.RunFrames(5);

            var file = Path.Combine(options.BuildDir, Edited);
            var original = File.ReadAllText(file);
            int edit = 0;
            double Save()
            {
                int before = loads;
                File.WriteAllText(file, original + $"\n# edit {edit++}\n");
                long start = Stopwatch.GetTimestamp();
                while (loads == before)
                {
                    host.Frame();
                    if (Stopwatch.GetElapsedTime(start) > TimeSpan.FromSeconds(10)) throw new InvalidOperationException("the saved file was never reloaded");
                }
                host.Frame();
                return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            Warmup.For(Warmup.Default, () => Save(), 3);
            var times = new TimingSamples(Runs);
            for (int i = 0; i < Runs; i++) times.Add(Save());
            return times.Median;
        }
        finally
        {
            foreach (var d in new[] { copy, dataDir })
            {
                try { Directory.Delete(d, recursive: true); }
                catch (IOException) { }
            }
        }
    }

    static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)));
    }
}
