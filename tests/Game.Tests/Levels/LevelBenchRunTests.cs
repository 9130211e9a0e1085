/*
 * Plays one seeded bench session three times on a single headless host and compares the plays: the
 * headings at the start, the frames played and the summed chaser positions at the end. Reading the
 * catalogue also starts the host's scene, so it comes before the session is made. Settings go to a
 * temporary folder, deleted after the test.
 */
using System.Numerics;
using Engine.Hosting;
using Game.Boot;
using Game.shell;

namespace Game.Tests.Levels;

/// <summary>The level bench plays the same play however many warm-up plays went before the measured one.</summary>
public sealed class LevelBenchRunTests : IDisposable
{
    readonly string dataDir = Directory.CreateTempSubdirectory("level-bench-test-").FullName;

    public void Dispose()
    {
        // A file still held open leaves the folder behind rather than failing the test.
        try { Directory.Delete(dataDir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void Every_opening_of_a_seeded_session_plays_the_same_layout_to_the_same_end()
    {
        var options = new GameSetupOptions { ContentDir = LevelPaths.Content, DataDir = dataDir, ProbeUrl = LevelRun.Offline };
        var library = GameSetup.OpenContent(options, out var errors);
        Assert.Empty(errors);
        var platform = new HeadlessPlatform(1f / 60f);
        using var host = GameSetup.CreateHost(platform, library, options);
        // Laser Chase: its turnstiles get new headings every attempt, and so its chasers new ways
        int level = Array.FindIndex(LevelCatalogue(host), n => n == "Laser Chase") + 1;
        var session = new LevelBench.LevelSession(host, level, () => UiManager.Instance.Play()) { Seed = 5 };

        var plays = new List<(string Headings, int Frames, Vector3 Horde)>();
        for (int play = 0; play < 3; play++)
        {
            session.Open(first: false);
            var crosses = LevelManager.Instance.ThisLevel!.Transform.Find("Crosses")!;
            // Read before the first played frame, so this records the layout as opened, to three
            // decimals.
            string headings = string.Join(" ", crosses.Children.Select(c => c.EulerAngles.Y.ToString("0.000")));
            int frames = 0;
            // The cap of 3600 frames, one minute at 1/60 s each, stops a play that does not end.
            while (UiManager.IsPlaying && frames < 60 * 60)
            {
                session.Play(1, null);
                frames++;
            }
            // One summed vector stands for the whole horde and is compared without tolerance.
            var horde = LevelManager.Instance.ThisLevel!.Transform.Find("Chasers")!.Children.Aggregate(Vector3.Zero, (sum, c) => sum + c.Position);
            plays.Add((headings, frames, horde));
        }
        Assert.All(plays, p => Assert.Equal(plays[0], p));
    }

    static string[] LevelCatalogue(GameHost host)
    {
        host.Start(0);
        host.Frame();
        return LevelManager.Instance.AllLevelPrefabs.Select(l => l.Name).ToArray();
    }
}
