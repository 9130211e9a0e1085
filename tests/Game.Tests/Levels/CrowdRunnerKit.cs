using System.Numerics;
using Engine.Physics;
using Engine.Scenes;
using Game.components.mechanisms;

namespace Game.Tests.Levels;

/// <summary>
/// The obstacles of the crowd runner as a runner meets them: everything that takes runners
/// away (spinner arms, saws, walls), filmed for a stretch of the level's own time so any
/// crossing can be played back against it, and the gates the leader runs through.
/// </summary>
sealed class CrowdCourse
{
    // a runner's catch sphere: its radius and height above the track (member.yaml)
    const float Radius = 0.12f, Height = 0.45f;
    // obstacles closer than this run of track are crossed as one stretch
    const float Together = 8f;

    readonly float frameTime;
    readonly List<Obstacle> obstacles;

    /// <summary>Stretches of track with something that takes runners, in running order.</summary>
    public IReadOnlyList<Stretch> Stretches { get; }
    /// <summary>The z of every pair of gates, in running order.</summary>
    public IReadOnlyList<float> Gates { get; }
    /// <summary>Units the crowd runs in a second.</summary>
    public float Speed { get; }

    /// <summary>Films the obstacles of the open level for <paramref name="seconds"/> of its time.</summary>
    public CrowdCourse(LevelRun run, float speed, float seconds)
    {
        Speed = speed;
        frameTime = run.Platform.FrameTime;
        obstacles = run.Level.GetComponentsInChildren<tagHitMachine>()
            .Where(t => t.TagHitClassList.Any(c => c.tagName == "Childs"))
            .Select(t => new Obstacle(t.SceneObject))
            .OrderBy(o => o.Z)
            .ToList();
        for (int f = 0; f * frameTime < seconds; f++)
        {
            foreach (var o in obstacles) o.Film();
            run.Frames(1);
        }
        var stretches = new List<Stretch>();
        foreach (var o in obstacles)
        {
            if (stretches.Count > 0 && o.Near - stretches[^1].Far < Together) stretches[^1].Add(o);
            else stretches.Add(new Stretch(this, o));
        }
        Stretches = stretches;
        Gates = run.Level.GetComponentsInChildren<Game.components.events.customEvent>()
            .Where(e => e.usedFor == "apply")
            .Select(e => e.Transform.Position.Z).Distinct().OrderBy(z => z).ToList();
    }

    /// <summary>One thing that takes runners, and where its collider was in every filmed frame.</summary>
    internal sealed class Obstacle
    {
        readonly Collider collider;
        readonly List<Matrix4x4> toLocal = new();

        public Obstacle(SceneObject owner)
        {
            collider = owner.GetComponent<Collider>()!;
            Name = owner.Transform.Parent is { } p && p.SceneObject.GetComponent<Game.shell.LevelProperties>() is null ? $"{p.Name}/{owner.Name}" : owner.Name;
            Z = owner.Transform.Position.Z;
            // the farthest its collider reaches from its own point along the track, turning or not
            float reach = collider switch
            {
                BoxCollider b => new Vector2(b.size.X, b.size.Z).Length() / 2f,
                SphereCollider s => s.radius,
                _ => throw new InvalidOperationException($"{Name}: no reach for {collider.GetType().Name}"),
            };
            Near = Z - reach - Radius;
            Far = Z + reach + Radius;
        }

        public string Name { get; }
        public float Z { get; }
        public float Near { get; }
        public float Far { get; }
        public int Frames => toLocal.Count;

        public void Film() => toLocal.Add(collider.Transform.WorldToLocal);

        /// <summary>Whether a runner at (<paramref name="x"/>, <paramref name="z"/>) touches the collider in filmed frame <paramref name="frame"/>.</summary>
        public bool Hits(float x, float z, int frame)
        {
            var p = Vector3.Transform(new Vector3(x, Height, z), toLocal[frame]) - collider.center;
            return collider switch
            {
                BoxCollider b => Vector3.Distance(p, Vector3.Clamp(p, -b.size / 2, b.size / 2)) < Radius,
                SphereCollider s => p.Length() < s.radius + Radius,
                _ => false,
            };
        }
    }

    /// <summary>Obstacles crossed in one run of track.</summary>
    public sealed class Stretch
    {
        readonly CrowdCourse course;
        readonly List<Obstacle> parts = new();

        internal Stretch(CrowdCourse course, Obstacle first)
        {
            this.course = course;
            Add(first);
        }

        internal void Add(Obstacle o) => parts.Add(o);
        public string Name => string.Join(" + ", parts.Select(p => p.Name));
        public float Near => parts[0].Near;
        public float Far => parts.Max(p => p.Far);

        /// <summary>
        /// The longest stretch of moments, in seconds, at which a runner entering this stretch in
        /// lane <paramref name="x"/> crosses it untouched: how exact a player's timing must be
        /// (all the filmed time when the lane is clear throughout).
        /// </summary>
        public float CrossingWindow(float x)
        {
            float dt = course.frameTime;
            int crossing = (int)MathF.Ceiling((Far - Near) / course.Speed / dt);
            int starts = parts[0].Frames - crossing;
            if (starts <= 0) throw new InvalidOperationException($"{Name}: film more than {crossing * dt:0.0} s");
            int best = 0, run = 0;
            for (int s = 0; s < starts; s++)
            {
                run = Clear(x, s, crossing) ? run + 1 : 0;
                best = Math.Max(best, run);
            }
            return best * dt;
        }

        bool Clear(float x, int start, int crossing)
        {
            for (int k = 0; k <= crossing; k++)
            {
                float z = Near + course.Speed * k * course.frameTime;
                foreach (var p in parts)
                    if (z > p.Near && z < p.Far && p.Hits(x, z, start + k)) return false;
            }
            return true;
        }
    }
}
