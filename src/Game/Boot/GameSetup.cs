using Engine.Content;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Services;
using Engine.Storage;

namespace Game.Boot;

/// <summary>Wires content, settings, analytics and network into a host: the app and the tests start the game the same way.</summary>
public static class GameSetup
{
    static bool typesRegistered;

    /// <summary>Frames a network answer takes on the fixed clock, so replays see it on the same frame.</summary>
    public const int FixedNetworkFrames = 2;

    /// <summary>Makes the engine's and the game's component and asset types, and the game's synthesised sounds, nameable from content.</summary>
    public static void RegisterContentTypes()
    {
        if (typesRegistered) return;
        ContentTypes.Register(typeof(Engine.Scenes.Component).Assembly);
        ContentTypes.Register(typeof(GameSetup).Assembly);
        GameSounds.Register();
        typesRegistered = true;
    }

    /// <summary>Registers the content types and has them scanned on a worker thread while the launch goes on.</summary>
    public static void PrepareContentTypes()
    {
        RegisterContentTypes();
        ContentTypes.PrepareAhead();
    }

    /// <summary>
    /// Opens a content build and validates its first scene; errors come back located. A clean
    /// check is kept in the data folder, so unchanged content opens without checking every level again.
    /// </summary>
    public static ContentLibrary OpenContent(GameSetupOptions options, out IReadOnlyList<ContentError> errors)
    {
        RegisterContentTypes();
        var library = new ContentLibrary(options.BuildDir) { CheckCache = new ContentCheckCache(options.DataDir) };
        library.ParseAhead();
        errors = library.CheckScene(0);
        return library;
    }

    /// <summary>The run keeps its writes in memory and its first scene opens on <paramref name="level"/>.</summary>
    static void StartAtLevel(GameSetupOptions options, int level)
    {
        SettingsStore.KeepInMemory();
        if (options.Build == "main")
        {
            SettingsStore.SetInt(Game.shell.UiManager.LvlName, level - 1);
            SettingsStore.SetInt(Game.shell.UiManager.LvlDisplay, level);
        }
        else Quorvel.modules.LevelSelection.StartAt = level;
    }

    /// <summary>
    /// After <c>host.Start()</c>: an error when the level asked for is not in the main build's
    /// catalogue (the toolkit's batches report theirs when they serve the level).
    /// </summary>
    public static string? CheckLevel(GameSetupOptions options)
    {
        if (options.Level is not int level || options.Build != "main") return null;
        int count = Game.shell.LevelManager.Instance?.AllLevelPrefabs.Length ?? 0;
        return level >= 1 && level <= count ? null : $"--level {level}: the main build has levels 1 to {count}";
    }

    /// <summary>Creates the host with services attached; the caller starts it with <c>host.Start()</c>.</summary>
    public static GameHost CreateHost(IPlatform platform, ContentLibrary library, GameSetupOptions options)
    {
        if (options.Seed is long seed) Engine.Math.Rng.Seed(seed);
        // first line of the trace, so any run can be replayed
        Trace.Emit("seed", ("seed", Engine.Math.Rng.CurrentSeed));
        if (options.Trace) GameTrace.Attach();
        Application.DataPath = options.DataDir;
        Engine.Rendering.MeshLibrary.ContentRoot = options.BuildDir;
        Directory.CreateDirectory(options.DataDir);
        if (options.ProbeUrl is not null) Network.ProbeUrl = options.ProbeUrl;
        var analytics = AnalyticsOptions.ForCollector(options.AnalyticsUrl);

        var logFile = LogFile.Open(options.DataDir);
        var host = new GameHost(platform, new ContentScenes(library));
        // the stored progress belongs to this host's world
        var settings = StoredSettings.Of(host.World);
        host.AddSystem(FramePhase.Flush, settings.FlushFrame);
        host.AddSystem(FramePhase.Shutdown, () =>
        {
            AnalyticsClient.Shutdown();
            settings.Close();
            logFile?.Dispose();
        });
        if (options.Trace) GameTrace.AttachHost(host);
        settings.Open(options.DataDir);
        if (options.Level is int level) StartAtLevel(options, level);
        AnalyticsClient.Initialize(options.DataDir, analytics);
        // the connectivity probe's answer otherwise lands on whatever frame the wall clock says
        Network.FixedLatencyFrames = options.FixedClock ? FixedNetworkFrames : null;
        host.AddSystem(FramePhase.Shutdown, () => Network.FixedLatencyFrames = null);
        return host;
    }
}
