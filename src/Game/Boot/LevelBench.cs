using System.Diagnostics;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Math;
using Engine.Physics;
using Engine.Scenes;
using Engine.Storage;
using Game.components.mechanisms;
using Game.shell;

namespace Game.Boot;

/// <summary>What one level bench measured over the frames after the level's first second.</summary>
public sealed record LevelBenchResult(
    double MedianMilliseconds, double P95Milliseconds, double MaxMilliseconds, double AllocatedBytesPerFrame,
    double PhysicsLayerRatio, PhysicsCostsSummary Physics, int Frames)
{
    /// <summary>Bytes per steady frame (one that neither spawns nor follows a spawn), and how many frames were steady.</summary>
    public double SteadyBytesPerFrame { get; init; }
    /// <summary>All the bytes the steady frames allocated: a few bytes over a whole run would round away per frame.</summary>
    public long SteadyBytes { get; init; }
    public int SteadyFrames { get; init; }
}

/// <summary>Milliseconds per frame of each part of the physics steps in the measured frames.</summary>
public readonly record struct PhysicsCostsSummary(double Simulation, double Sync, double Contacts, double Dispatch, double Hooks);

/// <summary>
/// Plays one catalogue level of the main scene headless, from a fresh install in a temporary
/// data folder, online (the probe answered on this machine), and measures the frame: logic and physics, nothing drawn. A level with a
/// crowd (a <see cref="multiplierSystem"/> whose members run with a spawn parent) is grown to
/// <see cref="CrowdSize"/> members first and kept at that size. The level is played through
/// again and again for a stretch of time before the measured run, so that run sees the code
/// the game runs after its first seconds; the measured run skips the level's first second.
/// Every run starts from the same seed, so the measured one plays the layout the warm-ups
/// played, whatever number of them fitted in.
/// </summary>
public static class LevelBench
{
    public const int CrowdSize = 300;
    const float FrameTime = 1f / 60f;
    const int SkippedFrames = 60;
    const int MaxFrames = 60 * 60;

    /// <summary>The frame statistics while catalogue level <paramref name="levelNumber"/> (1-based) plays.</summary>
    public static LevelBenchResult Run(string contentDir, int levelNumber, long seed = 1) => Run(contentDir, levelNumber, Warmup.Default, seed);

    public static LevelBenchResult Run(string contentDir, int levelNumber, TimeSpan warmup, long seed = 1)
    {
        if (levelNumber < 1) throw new ArgumentOutOfRangeException(nameof(levelNumber), levelNumber, "levels are numbered from 1");
        var dataDir = Directory.CreateTempSubdirectory("level-bench-").FullName;
        // online, as a phone mostly is: the no-internet dialog's retries are not the level's frames
        using var probe = LocalProbe.Start();
        try
        {
            var options = new GameSetupOptions { ContentDir = contentDir, DataDir = dataDir, ProbeUrl = probe.Url };
            var library = GameSetup.OpenContent(options, out var errors);
            if (errors.Count > 0) throw new InvalidOperationException("the content has errors:\n" + string.Join("\n", errors));
            Rng.Seed(seed);
            var platform = new HeadlessPlatform(FrameTime);
            using var host = GameSetup.CreateHost(platform, library, options);
            var session = new LevelSession(host, levelNumber, () => Tap(host, platform)) { Seed = seed };
            session.Open(first: true);
            Warmup.For(warmup, () =>
            {
                session.Open(first: false);
                session.Play(MaxFrames, null);
            });

            session.Open(first: false);
            session.Play(SkippedFrames, null);
            if (!UiManager.IsPlaying) throw new InvalidOperationException($"level {levelNumber} ended within its first second");
            var frames = new TimingSamples(MaxFrames);
            var physics = PhysicsWorld.Of(host.World).Costs;
            physics.Reset();
            var steady = new SteadyFrames(host.World);
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            session.Play(MaxFrames, frames, steady);
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

            int n = frames.Count;
            var summary = new PhysicsCostsSummary(
                PhysicsCosts.Milliseconds(physics.SimulationTicks) / n, PhysicsCosts.Milliseconds(physics.SyncTicks) / n,
                PhysicsCosts.Milliseconds(physics.ContactTicks) / n, PhysicsCosts.Milliseconds(physics.DispatchTicks - physics.HookTicks) / n,
                PhysicsCosts.Milliseconds(physics.HookTicks) / n);
            return new LevelBenchResult(frames.Median, frames.Percentile(95), frames.Max, (double)allocated / n,
                physics.LayerRatio, summary, n)
            {
                SteadyBytesPerFrame = steady.Count > 0 ? (double)steady.Bytes / steady.Count : 0,
                SteadyBytes = steady.Bytes,
                SteadyFrames = steady.Count,
            };
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); }
            catch (IOException) { }
        }
    }

    // as a player does: a tap on the start band
    static void Tap(GameHost host, HeadlessPlatform platform)
    {
        platform.Schedule(new PointerEvent(platform.Now + 1e-6, PointerAction.Down, 0.5f, 0.5f));
        host.Frame();
        platform.Schedule(new PointerEvent(platform.Now + 1e-6, PointerAction.Up, 0.5f, 0.5f));
    }

    /// <summary>
    /// The host playing one catalogue level: opened from the home screen as a player does (wait
    /// out the touch blocker, <paramref name="tap"/> the start band, count down), played without
    /// steering, its crowd (if any) kept at <see cref="CrowdSize"/>.
    /// </summary>
    public sealed class LevelSession(GameHost host, int levelNumber, Action tap)
    {
        multiplierSystem? crowd;

        /// <summary>When set, every opening starts the random draws over from it, so each play is the same play.</summary>
        public long? Seed { get; init; }

        [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2208", Justification = "levelNumber is the session's own parameter, of its primary constructor, and the bench command reads it")]
        public void Open(bool first)
        {
            // a won level moves the stored progress on: every run plays the same one
            SettingsStore.SetInt(UiManager.LvlName, levelNumber - 1);
            SettingsStore.SetInt(UiManager.LvlDisplay, levelNumber);
            if (Seed is { } seed) Rng.Seed(seed);
            if (first) host.Start(0);
            else
            {
                host.Scenes.Load(0);
                host.Frame();
            }
            host.Frame();
            int catalogue = LevelManager.Instance.AllLevelPrefabs.Length;
            if (levelNumber > catalogue)
                throw new ArgumentOutOfRangeException(nameof(levelNumber), levelNumber, $"the catalogue holds {catalogue} levels");
            host.RunSeconds(1.2f);
            tap();
            for (int i = 0; i < 600 && !UiManager.IsPlaying; i++) host.Frame();
            if (!UiManager.IsPlaying) throw new InvalidOperationException($"level {levelNumber} did not start (state {UiManager.Instance.stGame})");
            crowd = CrowdOf(LevelManager.Instance.ThisLevel);
        }

        /// <summary>
        /// Plays up to <paramref name="maxFrames"/> frames while the level is on, timing each into
        /// <paramref name="times"/> and counting what the steady ones allocate into <paramref name="steady"/>.
        /// </summary>
        public void Play(int maxFrames, TimingSamples? times, SteadyFrames? steady = null)
        {
            for (int i = 0; i < maxFrames && UiManager.IsPlaying; i++)
            {
                long start = Stopwatch.GetTimestamp();
                KeepCrowd();
                steady?.Begin();
                host.Frame();
                steady?.End();
                times?.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        }

        /// <summary>Tops the crowd up to <see cref="CrowdSize"/>, as the bench plays it.</summary>
        public void KeepCrowd()
        {
            if (crowd is null) return;
            int n = 0;
            foreach (var m in crowd.Spawned)
                if (m.Alive() is not null) n++;
            if (n < CrowdSize) crowd.PlusObjects(CrowdSize - n);
        }
    }

    // a crowd runs with its spawn parent; a multiplier system without one is a plain spawner
    static multiplierSystem? CrowdOf(SceneObject? level)
    {
        if (level is null) return null;
        foreach (var m in level.GetComponentsInChildren<multiplierSystem>())
            if (m.spawnParent.Alive() is not null) return m;
        return null;
    }
}
