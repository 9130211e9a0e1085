/*
 * Checks that a player's progress outlives a kill at any sampled frame, and that reloading the
 * scene does not pile up memory. The kill test plays the same seeded level twice: a dry run learns
 * the length and the reward, then a second run copies the settings files at frames drawn from that
 * length. The copies are read directly through SQLite, in frame order, and the level, coins and
 * unclaimed reward in each must agree. At the end a game is started from one copy to see the
 * reward banked.
 */
using Engine.Scenes;
using Engine.Storage;
using Engine.Timing;
using Game.shell;
using Game.Tests.Shell;
using Microsoft.Data.Sqlite;

namespace Game.Tests.Levels;

/// <summary>What a player keeps when the game dies at any moment, and what reloads cost in memory.</summary>
public class StoredProgressTests
{
    /// <summary>Copies the settings files at chosen frames: what a kill at that moment leaves on disk.</summary>
    sealed class KillPoints : Component
    {
        public HashSet<int> Frames = new();
        public string From = "", Into = "";
        public readonly List<(int frame, string dir)> Taken = new();

        protected internal override void OnUpdate()
        {
            int frame = Time.FrameCount;
            if (!Frames.Contains(frame)) return;
            // One directory per frame keeps the copies apart; File.Copy refuses to overwrite, so
            // the same frame copied twice would throw.
            var dir = Path.Combine(Into, frame.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Directory.CreateDirectory(dir);
            // The trailing wildcard also takes files SQLite keeps beside the database, such as a
            // journal, which can hold data that the main file lacks.
            foreach (var file in Directory.GetFiles(From, SettingsStore.FileName + "*"))
                File.Copy(file, Path.Combine(dir, Path.GetFileName(file)));
            Taken.Add((frame, dir));
        }
    }

    /// <summary>
    /// Wins Level 01, claims the reward and plays into the next level's home screen, copying the
    /// settings files at the kill frames; returns the frames run and the copies made.
    /// </summary>
    static (int frames, List<(int frame, string dir)> taken) WinAndMoveOn(LevelRun run, HashSet<int> killFrames, string into)
    {
        var holder = new SceneObject("Kill Points");
        // A scene load during the run must not take the copier with it, or later kill frames would
        // leave no copy.
        holder.SurviveLoads();
        var kills = holder.AddComponent<KillPoints>();
        (kills.Frames, kills.From, kills.Into) = (killFrames, run.DataDir, into);
        run.StartPlaying();
        HoldToRunPlayer.PlayCarefully(run, new HoldToRunCourse(run));
        Assert.Equal(GameState.Win, run.State);
        Assert.True(run.RunToResult(5f));
        run.Frames(20);
        run.TapOn(SceneObject.Find("Success Screen")!.Transform.Find("Next Button")!.SceneObject);
        run.Seconds(2f);
        // The frame count serves the caller as the exclusive upper bound for drawing kill frames,
        // and as proof that the replay ran equally long.
        return (run.Host.World.Clock.FrameCount, kills.Taken);
    }

    /// <summary>
    /// Reads a copy without starting the game, which could change it. Without pooling the
    /// connection really closes on dispose, so the directory can be deleted afterwards.
    /// </summary>
    static (int level, int coins, int unclaimed) Stored(string dir)
    {
        var builder = new SqliteConnectionStringBuilder { DataSource = Path.Combine(dir, SettingsStore.FileName), Mode = SqliteOpenMode.ReadOnly, Pooling = false };
        using var connection = new SqliteConnection(builder.ToString());
        connection.Open();
        int Read(string key, int def)
        {
            using var c = connection.CreateCommand();
            c.CommandText = "SELECT value FROM settings WHERE key = $k;";
            c.Parameters.AddWithValue("$k", key);
            // SQLite integers arrive as long. A missing row gives null, which fails the pattern
            // and yields the default, so a copy with no coins row counts as StartingCoins.
            return c.ExecuteScalar() is long v ? (int)v : def;
        }
        return (Read(UiManager.LvlName, 0), Read(UiManager.CoinString, UiManager.StartingCoins), Read(SuccessCanvas.UnclaimedKey, 0));
    }

    [Fact]
    public void Two_hundred_kills_at_random_moments_of_a_winning_run_lose_no_level_and_no_reward()
    {
        var into = Directory.CreateTempSubdirectory("kills-").FullName;
        try
        {
            int length, reward;
            using (var dry = LevelRun.Open("Level 01", seed: 2))
            {
                // No kill frames here, so nothing is copied. The reward is read before the dry run
                // is disposed, and holds for the second run because both use the same seed.
                length = WinAndMoveOn(dry, new HashSet<int>(), into).frames;
                reward = UiManager.Instance.allCanvas.success.finalCoins;
            }
            var rng = new System.Random(20);   // where the kills fall, not a game draw
            // The set drops repeated draws, so the loop goes on until 200 distinct frames from 2
            // to length - 1 are found. It needs a length of at least 202 to end.
            var frames = new HashSet<int>();
            while (frames.Count < 200) frames.Add(rng.Next(2, length));
            List<(int frame, string dir)> taken;
            using (var run = LevelRun.Open("Level 01", seed: 2))
            {
                (int replayed, taken) = WinAndMoveOn(run, frames, into);
                Assert.Equal(length, replayed);
            }
            // Each drawn frame was reached and copied once.
            Assert.Equal(200, taken.Count);

            int startLevel = LevelRun.CatalogueIndex("Level 01");
            int lastLevel = startLevel;
            foreach (var (frame, dir) in taken.OrderBy(t => t.frame))
            {
                var (level, coins, unclaimed) = Stored(dir);
                Assert.True(level >= lastLevel, $"frame {frame}: level went back to {level}");
                lastLevel = level;
                // before the win nothing moved; after it the reward is banked or waiting to be
                int expected = level == startLevel ? UiManager.StartingCoins : UiManager.StartingCoins + reward;
                // Only the sum is fixed after the win: StartingCoins with the whole reward
                // unclaimed passes, and so does StartingCoins + reward with nothing unclaimed. A
                // raised level with neither fails, as does a reward counted twice.
                Assert.True(coins + unclaimed == expected, $"frame {frame}: level {level}, {coins} coins + {unclaimed} unclaimed, expected {expected}");
            }
            // At least one kill must have fallen after the win, or the loop above would have
            // checked only the starting state.
            Assert.Equal(startLevel + 1, lastLevel);

            // the game started again from the moment after the win banks the reward
            var afterWin = taken.OrderBy(t => t.frame).First(t => Stored(t.dir).level > startLevel);
            using var again = ShellGame.MainScene(afterWin.dir);
            again.Frames(2);
            Assert.Equal(UiManager.StartingCoins + reward, UiManager.TotalCoins);
        }
        finally
        {
            // Runs after a failed assertion too. The restarted game is disposed on leaving the try
            // block, before its directory goes.
            Directory.Delete(into, recursive: true);
        }
    }

    [Fact]
    public void A_thousand_scene_reloads_hold_memory_flat()
    {
        using var run = LevelRun.Open("Level 01");
        // The second collection frees what the finalizers released, so the two readings compare
        // only memory still held.
        long Settled()
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            return GC.GetTotalMemory(forceFullCollection: true);
        }
        // The first 100 reloads fill whatever is loaded once and kept, so the baseline does not
        // count that as growth.
        for (int i = 0; i < 100; i++) { run.Host.Scenes.Load(0); run.Frames(1); }
        long warm = Settled();
        for (int i = 0; i < 900; i++) { run.Host.Scenes.Load(0); run.Frames(1); }
        long after = Settled();
        // With 10,000 KB when warm the limit is 11,000 KB, so a leak of 2 KB a reload, 1,800 KB
        // over 900, would fail.
        Assert.True(after <= warm * 1.1, $"{warm / 1024} KB after 100 reloads, {after / 1024} KB after 1000");
    }
}
