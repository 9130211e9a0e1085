using System.Numerics;
using Engine.Scenes;
using Engine.Storage;
using Game.components.events;
using Game.components.mechanisms;
using Game.shell;

namespace Game.Tests.Levels;

/// <summary>Stack Dash, played through the main scene by swiping the runner between lanes.</summary>
public class StackDashTests
{
    const string Level = "Stack Dash";
    static readonly float[] Lanes = { -1.6f, 0f, 1.6f };

    static int LaneOf(float x) => Array.FindIndex(Lanes, l => MathF.Abs(l - x) < 0.8f);

    /// <summary>
    /// Plays until the level ends: the lane to be in is the one clear of the next row of walls,
    /// with the most crates a little further on; the runner is swiped one lane at a time toward it,
    /// and only once it is past the row before.
    /// </summary>
    static void Dash(LevelRun run, float seconds)
    {
        var carrier = run.Find("Carrier").Transform;
        var lanes = run.Get<swapMachine>("Carrier");
        var pieces = run.Find("Road Pieces").Transform.Children.Select(t => t.SceneObject).ToList();
        double end = run.Now + seconds;
        while (run.State == GameState.Play && run.Now < end)
        {
            float z = carrier.Position.Z;
            // the row of walls not yet passed (the runner still touches one until it is 0.55 beyond)
            float row = float.MaxValue;
            foreach (var p in pieces)
                if (p.ActiveSelf && p.Tag == "Wall" && p.Transform.Position.Z - z > -0.6f) row = MathF.Min(row, p.Transform.Position.Z);
            var score = new float[3];
            foreach (var p in pieces)
            {
                if (!p.ActiveSelf) continue;
                float dz = p.Transform.Position.Z - z;
                int lane = LaneOf(p.Transform.Position.X);
                if (p.Tag == "Wall" && MathF.Abs(p.Transform.Position.Z - row) < 0.1f && dz < 9f) score[lane] -= 100;
                if (p.Tag == "Crate" && dz > 0f && dz < 12f) score[lane] += 1;
            }
            int at = lanes.count, best = at;
            for (int l = 0; l < 3; l++)
                if (score[l] > score[best] || (score[l] == score[best] && Math.Abs(l - at) < Math.Abs(best - at))) best = l;
            if (best != at && !lanes.move) Swipe(run, best > at ? 1 : -1);
            else run.Frames(1);
        }
    }

    static void Swipe(LevelRun run, int direction)
    {
        var from = new Vector2(run.Platform.ScreenWidth / 2f, 300f);
        run.Press(from);
        run.MoveTo(from + new Vector2(direction * 160f, 10f), 3);
        run.Release();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Swiping_past_the_walls_with_a_pile_of_crates_reaches_the_finish(int seed)
    {
        using var run = LevelRun.Open(Level, seed: seed);
        var crates = run.Get<countManager>("Rules/Crates");
        run.StartPlaying();
        Assert.True(run.Find("Hud/Tutorial").ActiveSelf);
        double started = run.Now;
        Dash(run, 60f);

        Assert.Equal(GameState.Win, run.State);
        Assert.InRange(run.Now - started, 20, 60);
        Assert.False(run.Find("Hud/Tutorial").ActiveSelf);
        Assert.True(crates.counter >= 10, $"{crates.counter} crates at the finish");
        run.AssertSuccessScreen();
        // every crate on the pile is counted at the finish, the pile shows them, and the run is the best
        Assert.Equal(crates.counter, run.Get<countManager>("Rules/Delivered").counter);
        Assert.Equal(crates.counter.ToString(), run.Get<Engine.UI.UiText>("Hud/Delivered/Value").Text);
        Assert.Equal(Math.Min(8, (int)crates.counter), run.Find("Pile").Transform.Children.Count(p => p.GetChild(0).SceneObject.ActiveSelf));
        Assert.InRange(SettingsStore.GetFloat("Best FlaglastPos"), 199f, 201f);
        Assert.True(run.Buzzes(15) >= 1 + crates.counter, $"{run.Buzzes(15)} ticks for the start and {crates.counter} crates");
        Assert.Equal(1f, Engine.Timing.Time.TimeScale);
        Assert.Equal(1, run.Buzzes(25));   // no wall on the way, and the win
    }

    // the carrier's pace, and on a blue strip; the boxes the runner and a wall touch by
    const float Pace = 7f, BoostPace = 11f, TouchX = 0.7f + 0.4f, TouchZ = 0.25f + 0.3f;

    // From any lane free at one row of walls that the next row blocks, a swipe can start in a
    // window of a third of a second or more and reach a lane free at the next row untouched.
    [Fact]
    public void Every_row_of_walls_leaves_0_3_s_to_swipe_into_a_lane_free_at_the_next()
    {
        using var run = LevelRun.Open(Level);
        var walls = run.Find("Road Pieces").Transform.Children.Where(t => t.SceneObject.Tag == "Wall")
            .Select(t => t.Position).ToList();
        var boosts = run.Find("Boost Strips").Transform.Children.Select(t => t.Position).ToList();
        var boostHalf = run.Get<Engine.Physics.BoxCollider>("Boost Strips/Boost 1").size.Z / 2f;
        var swap = run.Get<swapMachine>("Carrier");
        // one lane over takes whole frames of the swap's step, at 60 frames a second
        float laneTime = MathF.Ceiling(1f / swap.speed) / 60f;
        var rows = walls.Select(w => w.Z).Distinct().OrderBy(z => z).ToList();
        Assert.True(rows.Count >= 8);

        bool Blocked(int lane, float row) => walls.Any(w => w.Z == row && LaneOf(w.X) == lane);
        float PaceAt(float x, float z) => boosts.Any(b => MathF.Abs(b.X - x) < 0.65f + 0.4f && MathF.Abs(b.Z - z) < boostHalf + 0.3f) ? BoostPace : Pace;
        bool Touches(float x, float z) => walls.Any(w => MathF.Abs(w.X - x) < TouchX && MathF.Abs(w.Z - z) < TouchZ);

        // starting the swipe s seconds after the runner is 3 units before the first row
        bool ClearRun(float row, int from, int to, float s)
        {
            const float Dt = 0.002f;
            float z = row - 3f, x = Lanes[from], t = 0f, next = rows.FirstOrDefault(r => r > row);
            while (z < next + TouchZ + 0.1f)
            {
                if (t > s)
                {
                    // lane by lane toward the target, each a straight slide
                    float moved = (t - s) / laneTime;
                    int step = Math.Min((int)moved, Math.Abs(to - from));
                    int dir = Math.Sign(to - from);
                    x = step == Math.Abs(to - from) ? Lanes[to] : Lanes[from + dir * step] + dir * 1.6f * (moved - step);
                }
                if (Touches(x, z)) return false;
                z += PaceAt(x, z) * Dt;
                t += Dt;
            }
            return true;
        }

        float Window(float row, int from, int to)
        {
            const float Ds = 0.005f;
            int best = 0, current = 0;
            for (float s = 0f; s < 2.5f; s += Ds)
            {
                current = ClearRun(row, from, to, s) ? current + 1 : 0;
                best = Math.Max(best, current);
            }
            return best * Ds;
        }

        int checkedMoves = 0;
        for (int i = 0; i + 1 < rows.Count; i++)
            for (int from = 0; from < 3; from++)
            {
                if (Blocked(from, rows[i]) || !Blocked(from, rows[i + 1])) continue;
                float window = Enumerable.Range(0, 3).Where(to => !Blocked(to, rows[i + 1])).Max(to => Window(rows[i], from, to));
                Assert.True(window >= 0.3f, $"from lane {from} past the walls at {rows[i]}, only {window:0.00} s to swipe before the walls at {rows[i + 1]}");
                checkedMoves++;
            }
        Assert.True(checkedMoves >= 5, $"{checkedMoves} forced moves");
    }

    [Fact]
    public void Running_straight_into_the_walls_knocks_the_pile_off_and_loses()
    {
        using var run = LevelRun.Open(Level, seed: 4);
        var crates = run.Get<countManager>("Rules/Crates");
        run.StartPlaying();
        double started = run.Now;
        Assert.True(run.RunUntil(() => run.State != GameState.Play, 20f));

        Assert.Equal(GameState.Loss, run.State);
        // three crates in the middle lane, two lost at the first wall, two more wanted at the second
        Assert.Equal(0f, crates.counter);
        float stoppedAt = run.Find("Carrier").Transform.Position.Z;
        Assert.InRange(stoppedAt, 56f, 60f);
        Assert.InRange(run.Now - started, 7, 10);
        run.Seconds(0.5f);
        Assert.Equal(stoppedAt, run.Find("Carrier").Transform.Position.Z, 2);
        run.AssertGameOverScreen();
        Assert.InRange(SettingsStore.GetFloat("Best FlaglastPos"), 56f, 60f);
        Assert.Equal("0", run.Get<Engine.UI.UiText>("Hud/Crates/Value").Text);
        Assert.Equal(2 + 1, run.Buzzes(25));   // two walls and the loss
    }
}
