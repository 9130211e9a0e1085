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
    internal static void KiteIntoTheYard(LevelRun run, float seconds, Action eachFrame)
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
        const float Horizon = 1.1f, HeroSpeed = 6.8f, ChaserSpeed = 2.4f;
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

    static IEnumerable<SceneObject> Dolls() =>
        World.Current!.AllObjects(false).Where(o => o.Name == "Doll" && o.Transform.Parent is null);

    static readonly string[] Bones = { "Model/Body", "Model/Head", "Model/ArmL/ForearmL", "Model/LegR/ShinR" };

    // the hero the player sees stands in the animated pose, bone for bone
    static float PoseGap(LevelRun run) =>
        Bones.Max(b => Vector3.Distance(run.Find("Hero/Runner/" + b).Transform.Position, run.Find("Hero/Pose/" + b).Transform.Position));

    static bool InPen(LevelRun run, int from, int to) => Enumerable.Range(from, to - from + 1)
        .All(i => run.Level.Transform.Find($"Chasers/C{i:00}") is not { } c || c.Position.Z > 18.3f);

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void Luring_three_waves_of_the_horde_past_the_turret_zaps_40_and_wins(int seed)
    {
        using var run = LevelRun.Open(Level, seed: seed);
        var zapped = run.Get<countManager>("Rules/Zapped");
        run.StartPlaying();
        Assert.True(run.Find("Hud/Tutorial").ActiveInHierarchy);   // a finger shows what to do
        Assert.False(run.Find("Hero/Pose/Model").ActiveSelf);      // the animated pose is never drawn
        double started = run.Now;
        bool flew = false, stilled = false, sank = false, wavesKept = true;
        float poseGap = 0f;
        var wasRagdoll = new HashSet<SceneObject>();
        KiteIntoTheYard(run, 65f, () =>
        {
            double t = run.Now - started;
            // the second wave stays in the pen for 12 s, the last for 24 s
            if (t < 11.8 && !InPen(run, 21, 50) || t < 23.8 && !InPen(run, 41, 50)) wavesKept = false;
            // and the hud says so as each wave comes
            if (t is > 12.2 and < 13.5 or > 24.2 and < 25.5 && run.State == GameState.Play && !run.Find("Hud/More").ActiveSelf) wavesKept = false;
            if (run.State == GameState.Play) poseGap = MathF.Max(poseGap, PoseGap(run));
            foreach (var doll in Dolls())
            {
                var ragdoll = doll.GetComponentInChildren<RagdollContainer>()!;
                var body = ragdoll.parts[0];
                // knocked: flung up as one jointed body
                if (ragdoll.ActivateRagDoll && body.Velocity.Y > 2f) flew = true;
                if (!body.isKinematic) wasRagdoll.Add(doll);
                // landed: every part still and without its collider together, then down into the floor
                if (wasRagdoll.Contains(doll) && ragdoll.parts.All(p => p.isKinematic) && ragdoll.colliderParts.All(c => !c.Enabled)) stilled = true;
                if (stilled && body.Position.Y < -0.5f) sank = true;
            }
        });
        double seconds = run.Now - started;
        Assert.True(run.State == GameState.Win, $"{run.State} after {seconds:0.0} s with {zapped.counter} zapped");
        Assert.InRange(seconds, 20, 60);
        Assert.Equal(40f, zapped.counter);
        Assert.Equal("40", run.Get<Engine.UI.UiText>("Hud/Zapped/Value").Text);
        Assert.Equal(50 - 40, Chasers(run).Count);
        Assert.True(wavesKept, "a wave left the pen before its time");
        Assert.True(poseGap < 1e-3f, $"the hero stood {poseGap} off his pose");
        Assert.True(flew && stilled && sank, $"the dolls: flew {flew}, went still {stilled}, sank {sank}");
        Assert.False(run.Find("Hud/Tutorial").ActiveSelf);         // gone at the first hold
        run.AssertSuccessScreen();
        Assert.Empty(run.Problems);
    }

    [Fact]
    public void Standing_still_the_hero_is_caught_and_falls_from_the_pose_the_player_saw()
    {
        using var run = LevelRun.Open(Level, seed: 3);
        run.StartPlaying();
        double started = run.Now;
        var ragdoll = run.Get<RagdollContainer>("Hero/Runner");
        Assert.True(run.RunUntil(() => ragdoll.ActivateRagDoll, 15f));

        Assert.InRange(run.Now - started, 3, 12);
        Assert.Equal(0f, run.Get<countManager>("Rules/Zapped").counter);
        Assert.False(run.Get<QuickLockBones>("Hero/Runner").Enabled);
        Assert.All(ragdoll.parts, p => Assert.False(p.isKinematic));
        // knocked down from the pose he stood in, not from a pose of his own
        Assert.True(PoseGap(run) < 0.3f, $"the ragdoll started {PoseGap(run)} off the pose");
        run.Seconds(1.5f);
        Assert.True(PoseGap(run) > 0.5f, "the ragdoll still follows the pose");
        Assert.True(run.Find("Hero/Runner/Model/Head").Transform.Position.Y < 1f, "the hero did not fall");

        Assert.Equal(GameState.Loss, run.State);
        run.AssertGameOverScreen();
        // the chasers stop when the level is over
        run.Seconds(0.5f);
        Assert.All(run.Find("Chasers").GetComponentsInChildren<NavAgent>(), a => Assert.True(a.IsStopped));
        Assert.Empty(run.Problems);
    }

    // the finger that tapped to start may stay down through the countdown: the pad never hears it go down
    [Fact]
    public void A_finger_held_since_the_countdown_puts_the_tutorial_away_and_the_hero_runs_to_it()
    {
        using var run = LevelRun.Open(Level, seed: 3);
        run.TapToStart();
        var hero = run.Find("Hero").Transform;
        var start = hero.Position;
        run.Press(run.ScreenOf(start + new Vector3(3f, 0, 2f)));
        Assert.True(run.RunUntil(() => run.State == GameState.Play, 3f));
        run.Frames(1);
        Assert.False(run.Find("Hud/Tutorial").ActiveSelf);
        Assert.Equal(1, run.Get<Engine.Animation.Animator>("Hero/Pose").GetInteger("State"));
        run.Seconds(0.5f);
        // off towards the finger's side of the screen (the camera follows, so the spot under it moves on)
        var moved = hero.Position - start;
        Assert.True(moved.X > 1.5f && moved.Z > 0.5f, $"the hero went {moved}");
        run.Release();
        Assert.Empty(run.Problems);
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
