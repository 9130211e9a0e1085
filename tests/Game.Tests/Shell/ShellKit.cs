using System.Text.Json;
using Engine.Content;
using Engine.Hosting;
using Engine.Math;
using Engine.Scenes;
using Engine.Services;
using Engine.Storage;
using Engine.UI;
using Game.Boot;
using Game.shell;

namespace Game.Tests.Shell;

/// <summary>Where the repository's content and the test fixtures are.</summary>
static class Paths
{
    public static string MainContent => Repository.Content;
    public static string Fixture(string name) => Path.Combine(Repository.Root, "tests", "Game.Tests", "Fixtures", name);
}

/// <summary>One trace line, parsed.</summary>
sealed record TraceLine(string Type, int Frame, double T, JsonElement Data)
{
    public string Str(string key) => Data.GetProperty(key).GetString() ?? "";
    public double Num(string key) => Data.GetProperty(key).GetDouble();
    public override string ToString() => Data.GetRawText();
}

/// <summary>
/// The game as a player meets it, on the headless platform: a content build, a data folder of
/// its own (a fresh install unless a test relaunches into it), scripted pointer input and the
/// trace. Offline unless a probe address is given.
/// </summary>
sealed class ShellGame : IDisposable
{
    // a refused local port: the probe fails at once, like a phone without network
    public const string OfflineProbe = "http://127.0.0.1:9/";

    static readonly Dictionary<string, ContentLibrary> libraries = new();

    readonly List<TraceLine> trace = new();
    readonly Action<string> listener;
    bool ownsDataDir;

    public GameHost Host { get; }
    public HeadlessPlatform Platform { get; }
    public string DataDir { get; }
    public RecordingHapticsDevice Haptics { get; } = new();
    public IReadOnlyList<TraceLine> Trace => trace;

    public ShellGame(string content, string? dataDir = null, string probe = OfflineProbe, int seed = 1)
    {
        ownsDataDir = dataDir is null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("shell-test-").FullName;
        Rng.Seed(seed);
        listener = line =>
        {
            using var doc = JsonDocument.Parse(line);
            var r = doc.RootElement.Clone();
            trace.Add(new TraceLine(r.GetProperty("type").GetString()!, r.GetProperty("frame").GetInt32(), r.GetProperty("t").GetDouble(), r));
        };
        Engine.Hosting.Trace.AddListener(listener);
        var options = new GameSetupOptions { ContentDir = content, DataDir = DataDir, ProbeUrl = probe, Trace = true };
        var library = Library(content);
        Platform = new HeadlessPlatform();
        Host = GameSetup.CreateHost(Platform, library, options);
        Engine.Services.Haptics.Device = Haptics;
        Host.Start(0);
    }

    // content is parsed once per run, as the game does; reloads only instantiate
    static ContentLibrary Library(string content)
    {
        lock (libraries)
        {
            if (libraries.TryGetValue(content, out var lib)) return lib;
            lib = GameSetup.OpenContent(new GameSetupOptions { ContentDir = content, DataDir = TestSupport.ProcessFolder.Path }, out var errors);
            if (errors.Count > 0) throw new InvalidOperationException("content errors:\n" + string.Join("\n", errors));
            return libraries[content] = lib;
        }
    }

    public static ShellGame MainScene(string? dataDir = null, string probe = OfflineProbe) => new(Paths.MainContent, dataDir, probe);
    public static ShellGame Fixture(string? dataDir = null, string probe = OfflineProbe) => new(Paths.Fixture("shell"), dataDir, probe);

    /// <summary>Closes this game and opens it again on the same data, as a player relaunching does.</summary>
    public ShellGame Relaunch(Func<string, ShellGame> open)
    {
        closed = true;
        Close();
        var next = open(DataDir);
        next.ownsDataDir = ownsDataDir;
        return next;
    }

    public UiManager Manager => UiManager.Instance;
    public GameState State => UiManager.Instance.stGame;
    public double Now => Host.World.Clock.Time;
    public int Frame => Host.World.Clock.FrameCount;

    public void Frames(int n) => Host.RunFrames(n);
    public void Seconds(float s) => Host.RunSeconds(s);

    /// <summary>Runs frames until the condition holds; false if it never did within the (game) time.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 30f)
    {
        double end = Now + maxSeconds;
        while (!condition())
        {
            if (Now > end) return false;
            Host.Frame();
        }
        return true;
    }

    /// <summary>Presses at a normalised screen point now, releases a few frames later.</summary>
    public void Tap(float x, float y, int holdFrames = 3)
    {
        Press(x, y);
        Frames(holdFrames);
        Release(x, y);
        Frames(1);
    }

    public void Press(float x, float y)
    {
        Platform.Schedule(new PointerEvent(Platform.Now + 1e-6, PointerAction.Down, x, y));
        Frames(1);
    }

    public void Release(float x, float y) => Platform.Schedule(new PointerEvent(Platform.Now + 1e-6, PointerAction.Up, x, y));

    /// <summary>Taps the middle of a UI element, wherever its canvas puts it.</summary>
    public void TapOn(string path)
    {
        var rect = Object(path).GetComponent<UiRect>()!;
        var r = rect.ScreenRect;
        Tap((r.X + r.Width / 2) / Platform.ScreenWidth, (r.Y + r.Height / 2) / Platform.ScreenHeight);
    }

    public SceneObject Object(string path)
    {
        var parts = path.Split('/');
        var root = Host.World.AllObjects(includeInactive: true).FirstOrDefault(o => o.Transform.Parent is null && o.Name == parts[0])
            ?? throw new InvalidOperationException($"no object '{parts[0]}'");
        var t = parts.Length == 1 ? root.Transform : root.Transform.Find(string.Join('/', parts.Skip(1)));
        return t?.SceneObject ?? throw new InvalidOperationException($"no object '{path}'");
    }

    public T Get<T>(string path) where T : class => Object(path).GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on '{path}'");

    public string Text(string path) => Get<UiText>(path).Text;

    public IEnumerable<TraceLine> Lines(string type) => trace.Where(l => l.Type == type);
    public IEnumerable<string> States => Lines("state").Select(l => l.Str("state"));
    public IEnumerable<string> Screens => Lines("screen").Select(l => l.Str("screen"));
    public TraceLine LastLine(string type, string key, string value) => Lines(type).Last(l => l.Str(key) == value);

    void Close()
    {
        Engine.Hosting.Trace.RemoveListener(listener);
        Host.Dispose();
    }

    bool closed;

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        Close();
        if (ownsDataDir)
        {
            try { Directory.Delete(DataDir, recursive: true); }
            catch (IOException) { }
        }
    }
}
