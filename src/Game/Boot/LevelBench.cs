using System.Diagnostics;
using Engine.Hosting;
using Engine.Math;
using Engine.Scenes;
using Engine.Storage;
using Game.components.mechanisms;
using Game.shell;

namespace Game.Boot;

/// <summary>
/// Plays one catalogue level of the main scene headless, from a fresh install in a temporary
/// data folder, and measures the frame: logic and physics, nothing drawn. A level with a
/// crowd (a <see cref="multiplierSystem"/> whose members run with a spawn parent) is grown to
/// <see cref="CrowdSize"/> members first and kept at that size.
/// </summary>
public static class LevelBench
{
    public const int CrowdSize = 300;
    const float FrameTime = 1f / 60f;
    const int WarmupFrames = 300;
    const int MeasuredFrames = 360;

    /// <summary>The median frame in milliseconds while catalogue level <paramref name="levelNumber"/> (1-based) plays.</summary>
    public static double Run(string contentDir, int levelNumber)
    {
        if (levelNumber < 1) throw new ArgumentOutOfRangeException(nameof(levelNumber), levelNumber, "levels are numbered from 1");
        var dataDir = Directory.CreateTempSubdirectory("level-bench-").FullName;
        try
        {
            var options = new GameSetupOptions { ContentDir = contentDir, DataDir = dataDir, ProbeUrl = "http://127.0.0.1:9/" };
            var library = GameSetup.OpenContent(options, out var errors);
            if (errors.Count > 0) throw new InvalidOperationException("the content has errors:\n" + string.Join("\n", errors));
            Rng.Seed(1);
            var platform = new HeadlessPlatform(FrameTime);
            using var host = GameSetup.CreateHost(platform, library, options);
            SettingsStore.SetInt(UiManager.LvlName, levelNumber - 1);
            SettingsStore.SetInt(UiManager.LvlDisplay, levelNumber);
            host.Start(0);
            host.Frame();
            int catalogue = LevelManager.Instance.AllLevelPrefabs.Length;
            if (levelNumber > catalogue)
                throw new ArgumentOutOfRangeException(nameof(levelNumber), levelNumber, $"the catalogue holds {catalogue} levels");

            StartLevel(host, platform);
            var crowd = CrowdOf(LevelManager.Instance.ThisLevel);
            for (int i = 0; i < WarmupFrames; i++)
            {
                KeepCrowd(crowd);
                host.Frame();
            }

            var frames = new double[MeasuredFrames];
            var clock = new Stopwatch();
            int measured = 0;
            for (; measured < MeasuredFrames && UiManager.IsPlaying; measured++)
            {
                KeepCrowd(crowd);
                clock.Restart();
                host.Frame();
                frames[measured] = clock.Elapsed.TotalMilliseconds;
            }
            if (measured == 0) throw new InvalidOperationException($"level {levelNumber} ended before a frame could be measured");
            return Median(frames.AsSpan(0, measured));
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); }
            catch (IOException) { }
        }
    }

    // as a player does: wait out the home screen's touch blocker, tap the start band, count down
    static void StartLevel(GameHost host, HeadlessPlatform platform)
    {
        host.RunSeconds(1.2f);
        platform.Schedule(new PointerEvent(platform.Now + 1e-6, PointerAction.Down, 0.5f, 0.5f));
        host.Frame();
        platform.Schedule(new PointerEvent(platform.Now + 1e-6, PointerAction.Up, 0.5f, 0.5f));
        for (int i = 0; i < 600 && !UiManager.IsPlaying; i++) host.Frame();
        if (!UiManager.IsPlaying) throw new InvalidOperationException($"the level did not start (state {UiManager.Instance.stGame})");
    }

    // a crowd runs with its spawn parent; a multiplier system without one is a plain spawner
    static multiplierSystem? CrowdOf(SceneObject? level)
    {
        if (level is null) return null;
        foreach (var m in level.GetComponentsInChildren<multiplierSystem>())
            if (m.spawnParent.Alive() is not null) return m;
        return null;
    }

    static void KeepCrowd(multiplierSystem? crowd)
    {
        if (crowd is null) return;
        int n = 0;
        foreach (var m in crowd.Spawned)
            if (m.Alive() is not null) n++;
        if (n < CrowdSize) crowd.PlusObjects(CrowdSize - n);
    }

    static double Median(Span<double> values)
    {
        values.Sort();
        int mid = values.Length / 2;
        return values.Length % 2 == 1 ? values[mid] : (values[mid - 1] + values[mid]) / 2;
    }
}
