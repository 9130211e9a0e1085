using System.Numerics;
using Engine.Navigation;
using Engine.Scenes;
using Game.components.events;
using Game.components.mechanisms;
using Game.shell;

namespace Game.Tests.Levels;

/// <summary>Laser Chase, played through the main scene by holding the pointer where the hero should run.</summary>
public class LaserChaseTests
{
    const string Level = "Laser Chase";
    static readonly Vector3 Yard = new(3.4f, 0, 9.5f);

    static List<Vector3> Chasers(LevelRun run) =>
        run.Find("Chasers").GetComponentsInChildren<NavAgent>().Select(a => a.Transform.Position).ToList();

    // walkable ground inside the arena, in front of the pen
    static bool Open(Vector3 p) =>
        MathF.Abs(p.X) <= 5.5f && p.Z >= -1.4f && p.Z <= 17.7f && NavMesh.SamplePosition(p, out var on, 1f) && Vector3.Distance(on, p) <= 0.2f;

    /// <summary>
    /// Plays until the level ends, holding the pointer on one of 24 points 2.5 m around the hero
    /// each frame: the way that keeps the chasers farthest off for the next moment, keeping to the
    /// way it runs, and drawn towards the turret's yard, so the horde follows it past the beam.
    /// </summary>
    static void KiteIntoTheYard(LevelRun run, float seconds, Action eachFrame)
    {
        var hero = run.Find("Hero").Transform;
        var heading = Vector3.UnitZ;
        double end = run.Now + seconds;
        while (run.State == GameState.Play && run.Now < end)
        {
            var at = hero.Position;
            var chasers = Chasers(run);
            var best = at;
            float bestScore = float.MinValue;
            for (int k = 0; k < 24; k++)
            {
                float a = k * MathF.Tau / 24;
                var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
                var p = at + dir * 2.5f;
                if (!Open(p)) continue;
                float safe = Foresee(chasers, at, dir);
                // the yard draws it in only while the way there looks safe
                float score = safe + 0.6f * Vector3.Dot(dir, heading) - (safe >= 2f ? 0.3f : 0.1f) * Vector3.Distance(p, Yard);
                if (score > bestScore)
                {
                    bestScore = score;
                    best = p;
                }
            }
            if (best != at) heading = Vector3.Normalize(best - at);
            var screen = run.ScreenOf(best);
            if (!run.Held) run.Press(screen);
            else run.MoveTo(screen, 1);
            eachFrame();
        }
    }

    // the closest the chasers come (4 m at most counts) if the hero ran that way for 0.8 s and they came straight at him
    static float Foresee(List<Vector3> chasers, Vector3 from, Vector3 dir)
    {
        const int Steps = 8;
        const float Horizon = 0.8f, HeroSpeed = 6.8f, ChaserSpeed = 2.4f;
        float dt = Horizon / Steps, worst = 4f;
        var hero = new Vector2(from.X, from.Z);
        var step = new Vector2(dir.X, dir.Z) * HeroSpeed * dt;
        Span<Vector2> them = stackalloc Vector2[chasers.Count];
        for (int i = 0; i < chasers.Count; i++) them[i] = new Vector2(chasers[i].X, chasers[i].Z);
        for (int s = 1; s <= Steps; s++)
        {
            var next = hero + step;
            if (Open(new Vector3(next.X, 0, next.Y))) hero = next;
            for (int i = 0; i < them.Length; i++)
            {
                var to = hero - them[i];
                float d = to.Length();
                if (d > 1e-4f) them[i] += to / d * MathF.Min(d, ChaserSpeed * dt);
                worst = MathF.Min(worst, Vector2.Distance(hero, them[i]));
            }
        }
        return worst;
    }

    static IEnumerable<RagdollContainer> Dolls() =>
        World.Current!.AllObjects(false).Where(o => o.Name == "Doll" && o.Transform.Parent is null)
            .Select(o => o.GetComponentInChildren<RagdollContainer>()!);

    /// <summary>One attempt by the kiting player: the level's state at the end, the chasers zapped and whether a doll was seen flying.</summary>
    static (GameState state, double seconds, float zapped, bool dollFlew, bool success, List<string> problems, int left) Attempt(int seed)
    {
        using var run = LevelRun.Open(Level, seed: seed);
        var zapped = run.Get<countManager>("Rules/Zapped");
        run.StartPlaying();
        double started = run.Now;
        bool dollFlew = false;
        KiteIntoTheYard(run, 55f, () =>
        {
            // a knocked chaser leaves its doll behind, flung up as one jointed body
            foreach (var doll in Dolls())
                if (doll.ActivateRagDoll && doll.parts[0].Velocity.Y > 2f) dollFlew = true;
        });
        var state = run.State;
        double seconds = run.Now - started;
        bool success = run.RunToResult(4f) && run.ShowsSuccess;
        Assert.Equal(((int)zapped.counter).ToString(), run.Get<Engine.UI.UiText>("Hud/Zapped/Value").Text);
        return (state, seconds, zapped.counter, dollFlew, success, run.Problems, Chasers(run).Count);
    }

    [Fact]
    public void Luring_the_horde_past_the_turret_zaps_35_and_wins_for_most_seeds()
    {
        // the horde is chaotic: a fair player wins most attempts, not every one
        var attempts = Enumerable.Range(1, 5).Select(Attempt).ToList();
        var wins = attempts.Where(a => a.state == GameState.Win).ToList();
        Assert.True(wins.Count >= 3, string.Join("; ", attempts.Select(a => $"{a.state} after {a.seconds:0.0} s with {a.zapped} zapped")));
        foreach (var w in wins)
        {
            Assert.InRange(w.seconds, 12, 50);
            Assert.Equal(35f, w.zapped);
            Assert.True(w.dollFlew);
            Assert.True(w.success);
            Assert.Equal(50 - 35, w.left);
        }
        Assert.All(attempts, a => Assert.Empty(a.problems));
    }

    [Fact]
    public void Standing_still_the_hero_is_caught_and_falls_as_a_ragdoll()
    {
        using var run = LevelRun.Open(Level, seed: 3);
        run.StartPlaying();
        double started = run.Now;
        Assert.True(run.RunUntil(() => run.State != GameState.Play, 15f));

        Assert.Equal(GameState.Loss, run.State);
        Assert.InRange(run.Now - started, 3, 12);
        Assert.Equal(0f, run.Get<countManager>("Rules/Zapped").counter);
        var ragdoll = run.Get<RagdollContainer>("Hero/Runner");
        Assert.True(ragdoll.ActivateRagDoll);
        Assert.All(ragdoll.parts, p => Assert.False(p.isKinematic));
        run.AssertGameOverScreen();
        // the chasers stop when the level is over
        run.Seconds(0.5f);
        Assert.All(run.Find("Chasers").GetComponentsInChildren<NavAgent>(), a => Assert.True(a.IsStopped));
    }

    [Fact]
    public void Every_attempt_turns_the_turnstiles_and_the_surface_is_built_around_them()
    {
        string Headings(int seed)
        {
            using var run = LevelRun.Open(Level, seed: seed);
            var surface = run.Get<NavSurface>("Surface");
            // the bake runs as the level wakes, so the surface is first built around the turned turnstiles
            Assert.True(surface.IsBuilt);
            var crosses = new[] { "X1", "X2", "X3" }.Select(n => run.Find("Crosses/" + n).Transform.LocalEulerAngles.Y);
            // no path runs through a turnstile
            var path = new List<Vector3>();
            Assert.Equal(NavPathStatus.Complete, NavMesh.CalculatePath(new Vector3(-1.2f, 0, 0.5f), new Vector3(0, 0, 17.5f), path));
            foreach (var c in path) Assert.True(Open(c));
            return string.Join(",", crosses.Select(y => MathF.Round(y).ToString()));
        }
        Assert.NotEqual(Headings(3), Headings(4));
    }
}
