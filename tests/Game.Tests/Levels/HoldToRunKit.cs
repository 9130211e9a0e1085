using System.Numerics;
using Engine.Animation;
using Engine.Math;
using Engine.Physics;
using Engine.Scenes;
using Game.shell;

namespace Game.Tests.Levels;

/// <summary>
/// The hazards of a hold-to-run level as its runner meets them: every animated part that loses
/// the level, with where its box will be at any moment, read from its clip. The runner keeps
/// to the middle of the track and runs straight ahead while the screen is held.
/// </summary>
sealed class HoldToRunCourse
{
    /// <summary>The pad's running speed, units per second.</summary>
    public const float Speed = 6.5f;
    // the runner's capsule as a box: radius and height
    const float Radius = 0.4f, Height = 1.9f;

    public IReadOnlyList<Hazard> Hazards { get; }
    public Transform Runner { get; }
    public float FinishZ { get; }

    public HoldToRunCourse(LevelRun run)
    {
        Runner = run.Find("Hold To Run/Player").Transform;
        FinishZ = run.Find("Finish").Transform.Position.Z;
        Hazards = run.Level.GetComponentsInChildren<LevelPassFail>()
            .Where(p => p.GetComponent<Animation>() is not null)
            .Select(p => new Hazard(p.SceneObject))
            .OrderBy(h => h.Near)
            .ToList();
    }

    /// <summary>The first hazard whose band the runner at <paramref name="z"/> has not yet left.</summary>
    public Hazard? Next(float z) => Hazards.FirstOrDefault(h => h.Far > z);

    /// <summary>
    /// Whether a runner at <paramref name="z"/> that runs on (or sets off at any moment within
    /// <paramref name="delay"/> seconds) clears the next hazard's band without touching anything,
    /// its box grown by <paramref name="pad"/> (negative: shrunk).
    /// </summary>
    public bool SafeToCross(float z, float delay, float pad)
    {
        int steps = delay > 0 ? 3 : 1;
        for (int i = 0; i < steps; i++)
            if (!SafeToCrossAfter(z, delay * i / Math.Max(1, steps - 1), pad)) return false;
        return true;
    }

    bool SafeToCrossAfter(float z, float delay, float pad)
    {
        var next = Next(z);
        if (next is null) return true;
        for (float t = 0; ; t += 0.01f)
        {
            float at = z + Speed * t;
            if (at > next.Far + pad) return true;
            foreach (var h in Hazards)
                if (at > h.Near - 1f && at < h.Far + 1f && h.Hits(Runner.Position.X, at, delay + t, pad)) return false;
        }
    }

    /// <summary>Room left before the runner at <paramref name="z"/> reaches the next hazard's band.</summary>
    public float RoomBeforeNext(float z) => Next(z) is { } h ? h.Near - z : float.PositiveInfinity;

    /// <summary>One animated part that loses the level, and its box through time.</summary>
    public sealed class Hazard
    {
        readonly Animation animation;
        readonly Collider box;
        readonly SceneObject owner;

        public Hazard(SceneObject owner)
        {
            this.owner = owner;
            animation = owner.GetComponent<Animation>()!;
            box = owner.GetComponent<Collider>()!;
        }

        public string Name => owner.Transform.Parent is { } p && p.SceneObject.GetComponent<LevelProperties>() is null ? $"{p.Name}/{owner.Name}" : owner.Name;
        AnimationClip Clip => animation.CurrentClip ?? animation.Clip!;
        /// <summary>Seconds of one whole cycle.</summary>
        public float Period => Clip.Length / animation.speed;
        /// <summary>The z span in which the runner's centre touches the box's z extent.</summary>
        public float Near => box.Bounds.Min.Z - Radius;
        public float Far => box.Bounds.Max.Z + Radius;

        /// <summary>Whether the runner's centre at (<paramref name="x"/>, <paramref name="z"/>) touches the box <paramref name="ahead"/> seconds from now.</summary>
        public bool Hits(float x, float z, float ahead, float pad)
        {
            var bounds = box.Bounds;
            var shift = LocalAt(ahead) - owner.Transform.LocalPosition;
            var min = bounds.Min + shift;
            var max = bounds.Max + shift;
            float r = Radius + pad;
            return x + r > min.X && x - r < max.X
                && Height + pad > min.Y && -pad < max.Y
                && z + r > min.Z && z - r < max.Z;
        }

        Vector3 LocalAt(float ahead)
        {
            var clip = Clip;
            float t = clip.WrapTime(animation.Time + ahead * animation.speed);
            var p = owner.Transform.LocalPosition;
            foreach (var c in clip.curves)
            {
                if (c.path.Length != 0) continue;
                switch (c.property)
                {
                    case "position.x": p.X = c.curve.Evaluate(t); break;
                    case "position.y": p.Y = c.curve.Evaluate(t); break;
                    case "position.z": p.Z = c.curve.Evaluate(t); break;
                }
            }
            return p;
        }

        /// <summary>
        /// The longest stretch of start times, in seconds, in which a runner setting off from the
        /// edge of this band crosses it untouched: how exact a player's press must be.
        /// </summary>
        public float CrossingWindow()
        {
            const float Step = 0.005f;
            int steps = (int)MathF.Ceiling(Period / Step);
            var safe = new bool[steps];
            for (int i = 0; i < steps; i++) safe[i] = CrossesClear(i * Step);
            // the longest run of safe starts, around the end of the cycle too
            int best = 0, run = 0;
            for (int i = 0; i < steps * 2; i++)
            {
                run = safe[i % steps] ? run + 1 : 0;
                best = Math.Max(best, Math.Min(run, steps));
            }
            return best * Step;
        }

        bool CrossesClear(float start)
        {
            for (float t = 0; Near + Speed * t <= Far; t += 0.005f)
                if (Hits(0f, Near + Speed * t, start + t, 0f)) return false;
            return true;
        }
    }
}

/// <summary>Scripted fingers for a hold-to-run level.</summary>
static class HoldToRunPlayer
{
    // the runner reacts a frame or so after the finger; stop a little before a band
    const float Latency = 0.06f, StopRoom = 1.2f;

    /// <summary>
    /// Plays as a careful person does: runs while the way to beyond the next hazard is clear,
    /// otherwise walks up to it, stops and waits for the gap. Returns the seconds of play.
    /// </summary>
    public static double PlayCarefully(LevelRun run, HoldToRunCourse course, float maxSeconds = 90f)
    {
        var middle = new Vector2(run.Platform.ScreenWidth / 2f, run.Platform.ScreenHeight * 0.4f);
        double started = run.Now;
        while (run.State == GameState.Play && run.Now - started < maxSeconds)
        {
            float z = course.Runner.Position.Z;
            bool go = course.SafeToCross(z, run.Held ? 0f : Latency, 0.15f) || course.RoomBeforeNext(z) > StopRoom;
            Step(run, go, middle);
        }
        return run.Now - started;
    }

    /// <summary>Walks up to the first hazard, waits until it is about to sweep the path, and runs into it.</summary>
    public static void RunIntoTheFirstHazard(LevelRun run, HoldToRunCourse course, float maxSeconds = 30f)
    {
        var middle = new Vector2(run.Platform.ScreenWidth / 2f, run.Platform.ScreenHeight * 0.4f);
        double started = run.Now;
        bool charging = false;
        while (run.State == GameState.Play && run.Now - started < maxSeconds)
        {
            float z = course.Runner.Position.Z;
            charging |= !run.Held && course.RoomBeforeNext(z) <= StopRoom && !course.SafeToCross(z, Latency, -0.2f);
            Step(run, charging || course.RoomBeforeNext(z) > StopRoom, middle);
        }
    }

    static void Step(LevelRun run, bool go, Vector2 at)
    {
        if (go && !run.Held) run.Press(at);
        else if (!go && run.Held) run.Release();
        else run.Frames(1);
    }
}
