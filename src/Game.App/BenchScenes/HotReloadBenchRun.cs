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
        using var session = new HotReloadSession(contentDir);
        Warmup.For(Warmup.Default, () => session.Save(), 3);
        var times = new TimingSamples(Runs);
        for (int i = 0; i < Runs; i++) times.Add(session.Save());
        return times.Median;
    }

    /// <summary>The watched game on its copy of the content; each <see cref="Save"/> edits the level file and waits for the rebuilt scene.</summary>
    public sealed class HotReloadSession : IDisposable
    {
        readonly string copy, dataDir, file, original;
        readonly GameHost host;
        readonly ContentWatcher watcher;
        int loads, edit;

        public HotReloadSession(string contentDir)
        {
            copy = Directory.CreateTempSubdirectory("hot-reload-bench-").FullName;
            dataDir = Directory.CreateTempSubdirectory("hot-reload-data-").FullName;
            CopyFolder(contentDir, copy);
            var options = new GameSetupOptions { ContentDir = copy, DataDir = dataDir, ProbeUrl = "http://127.0.0.1:9/" };
            var library = GameSetup.OpenContent(options, out var errors);
            if (errors.Count > 0) throw new InvalidOperationException("the content has errors:\n" + string.Join("\n", errors));
            host = GameSetup.CreateHost(new HeadlessPlatform(), library, options);
            watcher = new ContentWatcher(library) { Settle = TimeSpan.Zero };
            host.AddSystem(FramePhase.PreRender, () =>
            {
                if (watcher.TryTakeChange()) watcher.ReloadCurrentScene(host);
            });
            host.Scenes.Loaded += _ => loads++;
            host.Start(0);
            host.RunFrames(5);
            file = Path.Combine(options.BuildDir, Edited);
            original = File.ReadAllText(file);
        }

        /// <summary>Milliseconds from saving the file to the end of the first frame of the rebuilt scene.</summary>
        public double Save()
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

        public void Dispose()
        {
            watcher.Dispose();
            host.Dispose();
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
