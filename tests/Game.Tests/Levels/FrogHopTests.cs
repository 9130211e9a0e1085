using System.Numerics;
using Engine.Scenes;
using Engine.Rendering;
using Game.components.placement;
using Game.shell;

namespace Game.Tests.Levels;

/// <summary>Frog Hop played through the main scene: every tap hops the frog one row ahead.</summary>
public class FrogHopTests
{
    const string Name = "Frog Hop";
    const float Row = 2.2f, Flight = 1f;

    sealed class Pond(LevelRun run)
    {
        public readonly SceneObject Frog = run.Find("Frog");
        public readonly SceneObject Pad = run.Find("Level Camera/Pad");
        public readonly SkinnedMeshRenderer Throat = run.Get<SkinnedMeshRenderer>("Frog/Turn/Model/Throat");
        public readonly SkinnedMeshRenderer Skin = run.Get<SkinnedMeshRenderer>("Frog/Turn/Model/Body");
        readonly List<SceneObject> floats = World.Current!.AllObjects(false).Where(o => o.Tag == "Log").ToList();
        public IReadOnlyList<SceneObject> Floats => floats;

        public bool Ready => Pad.ActiveSelf;

        /// <summary>Whether a hop now lands on something that floats one row ahead, or on a bank.</summary>
        public bool LandsSafely(float margin)
        {
            var at = Frog.Transform.Position;
            float z = at.Z + Row;
            if (MathF.Abs(z - 11f) < 0.5f || MathF.Abs(z - 22f) < 0.5f || z > 32f) return true;
            foreach (var f in floats)
            {
                var p = f.Transform.Position;
                if (MathF.Abs(p.Z - z) > 0.3f) continue;
                var move = f.GetComponent<quickMove>()!;
                float half = f.Name.StartsWith("Pad", StringComparison.Ordinal) ? 0.85f : 1.8f;
                float later = p.X + move.Direction.X * move.speed * Flight;
                if (MathF.Abs(later - at.X) < half - margin) return true;
            }
            return false;
        }
    }

    static void Tap(LevelRun run)
    {
        run.Press(new Vector2(run.Platform.ScreenWidth / 2f, 300f));
        run.Release();
    }

    /// <summary>
    /// Waits for a log under the landing spot a second from now, then hops, until the level ends.
    /// Returns how far the frog's size strayed from its own while it rode something.
    /// </summary>
    static float HopAcross(LevelRun run, Pond pond, float seconds, out int hops)
    {
        float stray = 0f;
        hops = 0;
        double end = run.Now + seconds;
        while (run.State == GameState.Play && run.Now < end)
        {
            if (pond.Ready && pond.LandsSafely(0.45f))
            {
                Tap(run);
                hops++;
            }
            else run.Frames(1);
            if (pond.Frog.Transform.Parent?.SceneObject.Tag == "Log")
                stray = MathF.Max(stray, MathF.Abs(pond.Frog.Transform.LossyScale.X - 1f));
        }
        return stray;
    }

    [Theory]
    [InlineData(7)]
    [InlineData(11)]
    [InlineData(23)]
    public void Hopping_from_log_to_log_reaches_the_far_bank_and_wins(int seed)
    {
        using var run = LevelRun.Open(Name, seed: seed);
        var pond = new Pond(run);
        run.StartPlaying();
        var water = run.Get<MeshRenderer>("Water").SharedMaterial!;
        float flow = water.MainTextureOffset.Y;
        double started = run.Now;
        float stray = HopAcross(run, pond, 60f, out int hops);

        Assert.True(run.State == GameState.Win, $"{run.State} after {run.Now - started:0.0} s with the frog at {pond.Frog.Transform.Position}");
        Assert.InRange(run.Now - started, 20, 60);
        Assert.True(pond.Frog.Transform.Position.Z > 32f);
        run.AssertSuccessScreen();
        // home: the throat puffed up all the way; on the breathing pads the frog kept its size
        Assert.Equal(100f, pond.Throat.GetBlendShapeWeight(0));
        Assert.InRange(stray, 0f, 0.01f);
        Assert.True(water.MainTextureOffset.Y > flow + 1f, "the water should flow");
        // felt: the start, every landing on a log, a pad or a bank but the last, home; then the win
        Assert.Equal(1 + hops - 1, run.Buzzes(15));
        Assert.Equal(1, run.Buzzes(25));
    }

    // A hop lands where the frog was when the finger came down, a second later: from whatever it
    // rides, each log or pad of the next row passes under that spot for a third of a second or more.
    [Fact]
    public void Every_log_and_pad_can_be_hopped_onto_in_a_window_of_at_least_0_3_s()
    {
        using var run = LevelRun.Open(Name);
        var floats = new Pond(run).Floats
            .Select(f => (z: MathF.Round(f.Transform.Position.Z, 1), v: f.GetComponent<quickMove>()!.Direction.X * f.GetComponent<quickMove>()!.speed,
                half: f.GetComponent<Engine.Physics.BoxCollider>()!.size.X / 2f, name: f.Transform.Parent!.Name + "/" + f.Name))
            .ToList();
        var rows = floats.Select(f => f.z).Distinct().OrderBy(z => z).ToList();
        Assert.True(rows.Count >= 10);
        foreach (var f in floats)
        {
            // the row behind is water with floats of one speed, or a bank that stands still
            var behind = floats.Where(g => MathF.Abs(g.z - (f.z - Row)) < 0.05f).Select(g => g.v).DefaultIfEmpty(0f).First();
            float window = 2f * f.half / MathF.Abs(f.v - behind);
            Assert.True(window >= 0.3f, $"{f.name} passes under a hop's landing spot for only {window:0.00} s");
        }
    }

    [Fact]
    public void Hopping_where_no_log_will_be_sinks_the_frog_and_loses()
    {
        using var run = LevelRun.Open(Name, seed: 7);
        var pond = new Pond(run);
        var frog = pond.Frog.Transform;
        run.StartPlaying();
        Assert.True(run.RunUntil(() => !pond.LandsSafely(-0.5f), 10f));
        Tap(run);
        Assert.True(run.RunUntil(() => run.State != GameState.Play, 3f));

        Assert.Equal(GameState.Loss, run.State);
        Assert.InRange(frog.Position.Z, Row - 0.01f, Row + 0.01f);
        run.AssertGameOverScreen();
        Assert.True(frog.Position.Y < -1f, $"the frog went under to {frog.Position}");
        Assert.False(pond.Pad.ActiveSelf);
        Assert.Equal("levels/frog_hop/frogDrowned", pond.Skin.SharedMaterial!.Name);
        Assert.Equal(1, run.Buzzes(25));   // the loss
    }

    [Fact]
    public void Riding_a_log_into_the_white_water_sweeps_the_frog_away_and_loses()
    {
        using var run = LevelRun.Open(Name, seed: 7);
        var pond = new Pond(run);
        var frog = pond.Frog.Transform;
        run.StartPlaying();
        Assert.True(run.RunUntil(() => pond.LandsSafely(0.45f), 10f));
        Tap(run);
        Assert.True(run.RunUntil(() => frog.Parent?.SceneObject.Tag == "Log", 2f), "the frog did not land on the log");
        double landed = run.Now;
        Assert.True(run.RunUntil(() => run.State != GameState.Play, 6f));

        Assert.Equal(GameState.Loss, run.State);
        Assert.True(MathF.Abs(frog.Position.X) > 2.7f, $"swept away at {frog.Position}");
        Assert.True(run.Now - landed > 1.5, "the frog should ride a while before the white water takes it");
        Assert.Null(frog.Parent);
        run.AssertGameOverScreen();
    }
}
