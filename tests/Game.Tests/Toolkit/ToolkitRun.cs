using Engine.Content;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Services;
using Game.Boot;

namespace Game.Tests.Toolkit;

/// <summary>
/// The game as the app starts it (GameSetup, a data folder of its own) over a content folder
/// held in memory, so a test can patch files and relaunch: a relaunch starts a new content
/// library (fresh assets), reopens the settings store and resets the class-wide values.
/// </summary>
public sealed class ToolkitRun : IDisposable
{
    public readonly MemoryContentFiles Files;
    public readonly string DataDir = Path.Combine(Path.GetTempPath(), "toolkit-run-" + Guid.NewGuid().ToString("N"));
    public readonly List<(float T, AnalyticsEvent E)> Analytics = new();
    public int SceneLoads { get; private set; }
    GameHost? host;
    readonly Action<AnalyticsEvent> record;

    public ToolkitRun(string folder, Action<MemoryContentFiles>? patch = null)
    {
        Files = Load(folder);
        patch?.Invoke(Files);
        record = e => Analytics.Add((Engine.Timing.Time.TimeSinceStart, e));
        AnalyticsClient.Recorded += record;
    }

    public GameHost Host => host ?? throw new InvalidOperationException("not launched");
    public HeadlessPlatform Platform => (HeadlessPlatform)Host.Platform;

    public ToolkitRun Launch(Action? beforeStart = null, IEnumerable<PointerEvent>? script = null, bool trace = false)
    {
        ToolkitStatics.Reset();
        GameSetup.RegisterContentTypes();
        var library = new ContentLibrary(Files);
        Assert.Empty(library.CheckAll());
        var options = new GameSetupOptions { ContentDir = "(memory)", DataDir = DataDir, Trace = trace };
        host = GameSetup.CreateHost(new HeadlessPlatform(1f / 60f, script), library, options);
        host.Scenes.Loaded += _ => SceneLoads++;
        beforeStart?.Invoke();
        host.Start(0);
        return this;
    }

    /// <summary>The app ends: quit hooks, the store flushed and closed.</summary>
    public void Quit()
    {
        host?.Dispose();
        host = null;
    }

    public ToolkitRun Relaunch(Action? beforeStart = null)
    {
        Quit();
        return Launch(beforeStart);
    }

    /// <summary>Runs frames until the next scene load has happened.</summary>
    public void RunUntilReload(int maxFrames = 1200)
    {
        int loads = SceneLoads;
        for (int i = 0; i < maxFrames && SceneLoads == loads; i++) Host.Frame();
        Assert.True(SceneLoads > loads, "the scene did not reload");
    }

    public static T Find<T>(string objectName) where T : class =>
        SceneObject.Find(objectName)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on '{objectName}'");

    public void Dispose()
    {
        Quit();
        AnalyticsClient.Recorded -= record;
        ToolkitStatics.Reset();
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    static MemoryContentFiles Load(string folder)
    {
        var root = FixtureFolder(folder);
        var files = new MemoryContentFiles();
        foreach (var f in Directory.EnumerateFiles(root, "*.yaml", SearchOption.AllDirectories))
            files.Set(Path.GetRelativePath(root, f).Replace(Path.DirectorySeparatorChar, '/'), File.ReadAllText(f));
        return files;
    }

    /// <summary>A content folder of the repository (a test fixture or the game's own content).</summary>
    public static string FixtureFolder(string relative)
    {
        var folder = Path.Combine(Repository.Root, relative);
        return File.Exists(Path.Combine(folder, "build.yaml")) ? folder : throw new DirectoryNotFoundException($"no content folder '{relative}' in {Repository.Root}");
    }
}
