using System.Numerics;
using Engine.Scenes;
using Game.components.events;
using Game.shell;
using EngineAnimation = Engine.Animation.Animation;

namespace Game.Tests.Levels;

/// <summary>Penalty Kick played through the main scene: a drag aims at the goal, letting go shoots.</summary>
public class PenaltyKickTests
{
    const string Name = "Penalty Kick";
    const int DragFrames = 6;
    // the ball crosses the keeper's line this long after it is kicked, this far out towards the aim
    const float Crossing = 0.86f, Reach = 0.96f;

    sealed class Pitch(LevelRun run)
    {
        public readonly SceneObject Ball = run.Find("Ball");
        public readonly SceneObject Keeper = run.Find("Keeper");
        public readonly SceneObject DragArea = run.Find("Hud/Controls/Drag Area");
        public readonly countManager Goals = run.Get<countManager>("Rules/Goals");
        public readonly countManager Saves = run.Get<countManager>("Rules/Saves");

        /// <summary>Where the keeper will stand <paramref name="later"/> seconds from now, read off his sweep.</summary>
        public float KeeperX(float later)
        {
            var sweep = Keeper.GetComponents<EngineAnimation>().Single(a => a.Enabled);
            var clip = sweep.CurrentClip!;
            return clip.curves[0].curve.Evaluate(clip.WrapTime(sweep.Time + later));
        }

        /// <summary>How long from the start of a drag until the ball crosses the keeper's line.</summary>
        public float Lead => (DragFrames + 1) / 30f + Crossing;
    }

    /// <summary>A drag from the ball to a point of the goal mouth, let go at once: a shot.</summary>
    static void Shoot(LevelRun run, Pitch pitch, float x)
    {
        run.Press(run.ScreenOf(pitch.Ball.Transform.Position));
        run.MoveTo(run.ScreenOf(new Vector3(x, 11f, 10.6f)), DragFrames);
        run.Release();
    }

    /// <summary>
    /// Shot after shot until the level ends: the striker aims at the corner the keeper will be
    /// farthest from when the ball gets there (waiting while neither is clear); the stopper aims
    /// where the keeper will be.
    /// </summary>
    static int Play(LevelRun run, Pitch pitch, bool striker, float seconds)
    {
        int shots = 0;
        double end = run.Now + seconds;
        while (run.State == GameState.Play && run.Now < end)
        {
            if (!pitch.DragArea.ActiveInHierarchy) { run.Frames(1); continue; }
            float keeper = pitch.KeeperX(pitch.Lead);
            float x = striker ? (keeper > 0f ? -1.6f : 1.6f) : Math.Clamp(keeper / Reach, -1.7f, 1.7f);
            if (striker && MathF.Abs(keeper - x * Reach) < 1.3f) { run.Frames(1); continue; }
            Shoot(run, pitch, x);
            shots++;
        }
        return shots;
    }

    [Theory]
    [InlineData(7)]
    [InlineData(13)]
    [InlineData(29)]
    public void Shooting_away_from_the_keeper_scores_ten_and_wins(int seed)
    {
        using var run = LevelRun.Open(Name, seed: seed);
        var pitch = new Pitch(run);
        run.StartPlaying();
        // the dotted line runs from the ball to the aim
        var dots = run.Get<Game.components.motion.splineMachine>("Ball").points;
        Assert.Equal(10, dots.Length);
        Assert.Equal(pitch.Ball.Transform.Position, dots[0].Transform.Position);
        var aim = run.Find("Aim").Transform.Position;
        Assert.True(Vector3.Distance(dots[9].Transform.Position, aim) <= Vector3.Distance(dots[1].Transform.Position, aim));
        double started = run.Now;
        int shots = Play(run, pitch, striker: true, 60f);

        Assert.True(run.State == GameState.Win, $"{run.State} after {run.Now - started:0.0} s and {shots} shots: {pitch.Goals.counter} goals, {pitch.Saves.counter} saves left");
        Assert.InRange(run.Now - started, 20, 60);
        Assert.Equal(10f, pitch.Goals.counter);
        Assert.Equal(3f, pitch.Saves.counter);
        run.AssertSuccessScreen();
        Assert.Equal(1 + 10, run.Buzzes(15));   // the start and every goal
        Assert.Equal(1, run.Buzzes(25));        // the win
        // four in, the keeper swept faster
        Assert.True(run.Get<EngineAnimation>("Keeper").Enabled == false);
        AssertAimGone(run, dots);
    }

    // Slow or fast, the keeper leaves a corner open for a third of a second or more of release
    // times: a shot let go in that stretch passes him by a ball and his reach.
    [Fact]
    public void Each_sweep_of_the_keeper_leaves_a_corner_open_for_at_least_0_3_s()
    {
        using var run = LevelRun.Open(Name);
        float reach = run.Get<Engine.Physics.BoxCollider>("Keeper").size.X / 2f
            + run.Get<Engine.Physics.SphereCollider>("Ball").radius;
        float corner = run.Get<Engine.Physics.BoxCollider>("Mouth").size.X / 2f - run.Get<Engine.Physics.SphereCollider>("Ball").radius;
        var sweeps = run.Find("Keeper").GetComponents<EngineAnimation>();
        Assert.Equal(2, sweeps.Length);
        foreach (var sweep in sweeps)
        {
            var clip = sweep.Clip!;
            float best = 0f;
            foreach (float aim in new[] { -corner, corner })
            {
                const float Step = 0.005f;
                float open = 0f;
                // twice round the cycle, so a stretch across its end counts whole
                for (float t = 0f; t < clip.Length * 2f; t += Step)
                {
                    float keeper = clip.curves[0].curve.Evaluate(clip.WrapTime(t + Crossing));
                    open = MathF.Abs(keeper - aim) >= reach ? open + Step : 0f;
                    best = MathF.Max(best, MathF.Min(open, clip.Length));
                }
            }
            Assert.True(best >= 0.3f, $"{clip.Name}: a corner is open for only {best:0.00} s");
        }
    }

    [Fact]
    public void Shooting_where_the_keeper_will_be_gets_three_saves_and_loses()
    {
        using var run = LevelRun.Open(Name, seed: 7);
        var pitch = new Pitch(run);
        run.StartPlaying();
        int shots = Play(run, pitch, striker: false, 30f);

        Assert.Equal(GameState.Loss, run.State);
        Assert.Equal(3, shots);
        Assert.Equal(0f, pitch.Goals.counter);
        Assert.Equal(0f, pitch.Saves.counter);
        run.AssertGameOverScreen();
        Assert.Equal(3 + 1, run.Buzzes(25));    // every save and the loss
        Assert.Equal(1, run.Buzzes(15));        // the start only: no goal
        Assert.False(pitch.DragArea.ActiveInHierarchy);
        AssertAimGone(run, run.Get<Game.components.motion.splineMachine>("Ball").points);
    }

    /// <summary>The result screen shows the pitch clear: neither the aim nor a dot of its line is left.</summary>
    static void AssertAimGone(LevelRun run, SceneObject[] dots)
    {
        Assert.False(run.Find("Aim").ActiveInHierarchy);
        Assert.All(dots, d => Assert.False(d.ActiveInHierarchy, $"{d.Name} still shown at {d.Transform.Position}"));
    }
}
