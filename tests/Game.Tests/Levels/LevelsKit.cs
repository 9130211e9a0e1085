using System.Numerics;
using Engine.Content;
using Engine.Hosting;
using Engine.Math;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Storage;
using Game.Boot;
using Game.shell;

namespace Game.Tests.Levels;

static class LevelPaths
{
    public static string Content => Repository.Content;
}

/// <summary>
/// One catalogue level of the main scene played headless from a fresh install: its index
/// stored before the scene starts, pointer input in screen pixels and a coarse fixed clock.
/// Offline, as a phone without network.
/// </summary>
sealed class LevelRun : IDisposable
{
    public const string CrowdRunner = "Crowd Runner", NumberMerge = "Number Merge", CoinRush = "Coin Rush";

    static ContentLibrary? library;

    readonly string dataDir;
    readonly Action<Engine.Diagnostics.LogEntry> sink;
    bool held;
    Vector2 pointer;

    public GameHost Host { get; }
    /// <summary>The folder of this run's settings store.</summary>
    public string DataDir => dataDir;
    public HeadlessPlatform Platform { get; }
    /// <summary>Every vibration the run asked the phone for.</summary>
    public Engine.Services.RecordingHapticsDevice Haptics { get; } = new();

    /// <summary>How many vibrations of <paramref name="milliseconds"/> the run has asked for.</summary>
    public int Buzzes(int milliseconds) => Haptics.Requests.Count(r => r.Milliseconds == milliseconds);
    /// <summary>Errors and warnings logged while the level ran: a level plays without any.</summary>
    public List<string> Problems { get; } = new();

    /// <summary>The run's trace lines, when it was opened with one (<c>trace: true</c>): what the app's <c>--trace</c> prints.</summary>
    public List<string>? TraceLines { get; }
    readonly Action<string>? traceListener;

    /// <summary>Every pointer event the run sent, in order: the run's input in the app's <c>--input</c> terms.</summary>
    public List<PointerEvent> Sent { get; } = new();
    public int Seed { get; }
    public int CatalogueNumber { get; }

    LevelRun(int catalogueIndex, float frameTime, int seed, string probeUrl = Offline, bool trace = false)
    {
        dataDir = Directory.CreateTempSubdirectory("level-test-").FullName;
        (Seed, CatalogueNumber) = (seed, catalogueIndex + 1);
        if (trace)
        {
            var lines = TraceLines = new List<string>();
            traceListener = lines.Add;
            Engine.Hosting.Trace.AddListener(traceListener);
        }
        sink = e =>
        {
            if (e.Level >= Engine.Diagnostics.LogLevel.Warning) lock (Problems) Problems.Add($"{e.ObjectPath}: {e.Message}");
        };
        Engine.Diagnostics.Log.AddSink(sink);
        // content is read before the seed, as the app reads it, so nothing it may draw moves the game's draws
        var library = Library();
        Rng.Seed(seed);
        // on the fixed clock as the app's headless and replayed runs are, so a replay of this input plays the same game
        var options = new GameSetupOptions { ContentDir = LevelPaths.Content, DataDir = dataDir, ProbeUrl = probeUrl, Trace = trace, FixedClock = true };
        Platform = new HeadlessPlatform(frameTime);
        Host = GameSetup.CreateHost(Platform, library, options);
        Engine.Services.Haptics.Device = Haptics;
        SettingsStore.SetInt(UiManager.LvlName, catalogueIndex);
        SettingsStore.SetInt(UiManager.LvlDisplay, catalogueIndex + 1);
        Host.Start(0);
        Host.Frame();
    }

    /// <summary>A probe address nothing answers: the phone is offline.</summary>
    public const string Offline = "http://127.0.0.1:9/";

    public static LevelRun Open(int catalogueIndex, float frameTime = 1f / 30f, int seed = 7) => new(catalogueIndex, frameTime, seed);

    /// <summary>A level by name on a phone whose connectivity probe gets its answer from <paramref name="probeUrl"/>.</summary>
    public static LevelRun OpenOnline(string levelName, string probeUrl, float frameTime = 1f / 60f) =>
        new(CatalogueIndex(levelName), frameTime, 7, probeUrl);

    /// <summary>A level by its object name under Levels, wherever the catalogue puts it.</summary>
    public static LevelRun Open(string levelName, float frameTime = 1f / 30f, int seed = 7, bool trace = false) =>
        new(CatalogueIndex(levelName), frameTime, seed, trace: trace);

    static readonly Lazy<string[]> catalogue = new(() =>
    {
        var scene = Path.Combine(LevelPaths.Content, "scenes", "main.yaml");
        var line = File.ReadLines(scene).FirstOrDefault(l => l.TrimStart().StartsWith("AllLevelPrefabs:", StringComparison.Ordinal))
            ?? throw new InvalidOperationException($"{scene} has no AllLevelPrefabs list");
        var list = line[(line.IndexOf('[') + 1)..line.LastIndexOf(']')];
        return list.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(path => path.StartsWith("Levels/", StringComparison.Ordinal) ? path["Levels/".Length..] : path).ToArray();
    });

    public static int CatalogueIndex(string levelName)
    {
        int index = Array.IndexOf(catalogue.Value, levelName);
        return index >= 0 ? index : throw new InvalidOperationException($"no level '{levelName}' in the catalogue: {string.Join(", ", catalogue.Value)}");
    }

    static ContentLibrary Library()
    {
        // parsed once per test run, as the game does; each scene start only instantiates
        if (library is not null) return library;
        var lib = GameSetup.OpenContent(new GameSetupOptions { ContentDir = LevelPaths.Content, DataDir = TestSupport.ProcessFolder.Path }, out var errors);
        if (errors.Count > 0) throw new InvalidOperationException("content errors:\n" + string.Join("\n", errors));
        return library = lib;
    }

    public GameState State => UiManager.Instance.stGame;
    public double Now => Host.World.Clock.Time;
    public SceneObject Level => LevelManager.Instance.ThisLevel!;

    /// <summary>An object inside the level by its path below the level root.</summary>
    public SceneObject Find(string path) =>
        Level.Transform.Find(path)?.SceneObject ?? throw new InvalidOperationException($"no '{path}' in {Level.Name}");

    public T Get<T>(string path) where T : Component =>
        Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on '{path}'");

    public void Frames(int n) => Host.RunFrames(n);
    public void Seconds(float s) => Host.RunSeconds(s);

    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        double end = Now + maxSeconds;
        while (!condition())
        {
            if (Now > end) return false;
            Host.Frame();
        }
        return true;
    }

    /// <summary>Waits out the home screen's touch blocker, taps the start band, and runs the countdown.</summary>
    public void StartPlaying()
    {
        TapToStart();
        if (!RunUntil(() => State == GameState.Play, 3f)) throw new InvalidOperationException($"the level did not start: {State}");
    }

    /// <summary>Waits out the home screen's touch blocker and taps the start band: the countdown begins.</summary>
    public void TapToStart()
    {
        Seconds(1.2f);
        Press(new Vector2(Platform.ScreenWidth / 2f, Platform.ScreenHeight / 2f));
        Release();
        Frames(1);
    }

    // ---- pointer, in screen pixels from the bottom left -----------------------------------------

    void Send(PointerAction action, Vector2 at)
    {
        pointer = at;
        var e = new PointerEvent(Platform.Now + 1e-6, action, at.X / Platform.ScreenWidth, at.Y / Platform.ScreenHeight);
        Sent.Add(e);
        Platform.Schedule(e);
    }

    public void Press(Vector2 at)
    {
        Send(PointerAction.Down, at);
        held = true;
        Host.Frame();
    }

    public void Release()
    {
        Send(PointerAction.Up, pointer);
        held = false;
        Host.Frame();
    }

    /// <summary>Moves the held pointer in even steps, one per frame.</summary>
    public void MoveTo(Vector2 to, int frames)
    {
        var from = pointer;
        for (int i = 1; i <= frames; i++)
        {
            Send(PointerAction.Move, Vector2.Lerp(from, to, i / (float)frames));
            Host.Frame();
        }
    }

    /// <summary>Where the main camera sees a world point, in screen pixels.</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var s = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    public bool Held => held;

    /// <summary>Where the pointer is, in screen pixels.</summary>
    public Vector2 Pointer => pointer;

    /// <summary>
    /// One frame of steering a runner's side pivot toward a local x, as a finger dragging
    /// sideways at most <paramref name="maxStep"/> pixels a frame.
    /// </summary>
    public void SteerToward(Transform pivot, float x, float unitsPerPixel, float maxStep = 30f)
    {
        const float Row = 300f;
        if (!held)
        {
            Press(new Vector2(Platform.ScreenWidth / 2f, Row));
            return;
        }
        float step = Math.Clamp((x - pivot.LocalPosition.X) / unitsPerPixel, -maxStep, maxStep);
        float next = pointer.X + step;
        // at the screen's edge the finger lifts and starts again from the middle
        if (next < 2f || next > Platform.ScreenWidth - 2f)
        {
            Release();
            return;
        }
        MoveTo(new Vector2(next, Row), 1);
    }

    /// <summary>Taps the middle of a UI element, wherever its canvas puts it.</summary>
    public void TapOn(SceneObject ui)
    {
        var r = ui.GetComponent<Engine.UI.UiRect>()!.ScreenRect;
        Press(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        Frames(2);
        Release();
        Frames(1);
    }

    /// <summary>Runs until the shell shows the result screen of a win or a loss.</summary>
    public bool RunToResult(float maxSeconds) =>
        RunUntil(() => ShowsSuccess || ShowsGameOver, maxSeconds);

    public bool ShowsSuccess => UiManager.Instance.allCanvas.success.SceneObject.ActiveInHierarchy;
    public bool ShowsGameOver => UiManager.Instance.allCanvas.gameOver.SceneObject.ActiveInHierarchy;

    /// <summary>The end of a won level: the success screen comes up and nothing was logged amiss on the way.</summary>
    public void AssertSuccessScreen(float maxSeconds = 4f)
    {
        Assert.True(RunToResult(maxSeconds), $"no result screen within {maxSeconds} s");
        Assert.True(ShowsSuccess, "the game-over screen came up");
        Assert.Empty(Problems);
        AssertOnTop("Success Screen/Next Button");
    }

    /// <summary>A tap on the result screen's button reaches it: nothing the level left on screen takes it first.</summary>
    void AssertOnTop(string path)
    {
        var button = SceneObject.Find(path.Split('/')[0])!.Transform.Find(path[(path.IndexOf('/') + 1)..])!;
        var r = button.SceneObject.GetComponent<Engine.UI.UiRect>()!.ScreenRect;
        var hits = new List<Engine.UI.UiRaycastHit>();
        Engine.UI.UiEventSystem.Current!.RaycastAll(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), hits);
        Assert.True(hits.Count > 0 && hits[0].Object.Transform.IsChildOf(button),
            $"a tap on {path} lands on {(hits.Count > 0 ? hits[0].Object.Path : "nothing")}");
    }

    /// <summary>The end of a lost level: the game-over screen comes up and nothing was logged amiss on the way.</summary>
    public void AssertGameOverScreen(float maxSeconds = 3f)
    {
        Assert.True(RunToResult(maxSeconds), $"no result screen within {maxSeconds} s");
        Assert.True(ShowsGameOver, "the success screen came up");
        Assert.Empty(Problems);
        AssertOnTop("Game Over Screen/Retry Button");
    }

    public void Dispose()
    {
        if (traceListener is not null) Engine.Hosting.Trace.RemoveListener(traceListener);
        Engine.Diagnostics.Log.RemoveSink(sink);
        Host.Dispose();
        try { Directory.Delete(dataDir, recursive: true); }
        catch (IOException) { }
    }
}
