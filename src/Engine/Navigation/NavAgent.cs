using System.Numerics;
using Engine.Math;
using Engine.Scenes;

namespace Engine.Navigation;

/// <summary>
/// Walks its object over a navigation surface to a destination: plans a path when the
/// destination is set (and again when the surface is rebuilt), speeds up and brakes within its
/// acceleration, turns at its angular speed, stops within the stopping distance and steps
/// around other agents. The object is kept on the ground, <see cref="baseOffset"/> above it.
/// </summary>
public sealed class NavAgent : Component
{
    public float speed = 3.5f;
    /// <summary>Turn rate in degrees per second.</summary>
    public float angularSpeed = 120f;
    public float acceleration = 8f;
    public float stoppingDistance;
    /// <summary>Slow down before the destination so the agent stops on it rather than overshooting.</summary>
    public bool autoBraking = true;
    public float radius = 0.5f;
    public float baseOffset;
    /// <summary>0 is the most important: agents give way to those with a lower number.</summary>
    public int avoidancePriority = 50;
    public bool avoidOthers = true;
    public bool updatePosition = true;
    public bool updateRotation = true;
    /// <summary>The surface to walk on; empty picks the one under the agent.</summary>
    public NavSurface? surface;

    // room for a path that winds round a level's obstacles, so re-planning does not grow it in play
    readonly List<Vector3> corners = new(16);
    int cornerIndex;
    Vector3 destination, velocity;
    bool hasPath, stopped;
    float? separationAngle;
    NavSurface? walking;
    int planVersion;

    public Vector3 Destination
    {
        get => destination;
        set => SetDestination(value);
    }

    public bool HasPath => hasPath;
    public NavPathStatus PathStatus { get; private set; } = NavPathStatus.Invalid;
    public Vector3 Velocity => velocity;
    /// <summary>The corners of the current path, from where it was planned to its end.</summary>
    public IReadOnlyList<Vector3> Corners => corners;

    /// <summary>While stopped the agent brakes to a halt and keeps its path.</summary>
    public bool IsStopped
    {
        get => stopped;
        set => stopped = value;
    }

    public void Stop() => stopped = true;
    public void Resume() => stopped = false;

    /// <summary>Distance left along the path; straight to the destination once there is no path.</summary>
    public float RemainingDistance
    {
        get
        {
            var p = Feet();
            if (!hasPath || corners.Count == 0) return Flat(destination - p).Length();
            float d = Flat(corners[cornerIndex] - p).Length();
            for (int i = cornerIndex + 1; i < corners.Count; i++) d += Flat(corners[i] - corners[i - 1]).Length();
            return d;
        }
    }

    /// <summary>Plans a path from where the agent stands; false when neither end is near walkable ground.</summary>
    public bool SetDestination(Vector3 target)
    {
        destination = target;
        var s = Surface();
        if (s?.Pathfinder is not { } finder)
        {
            ClearPath(NavPathStatus.Invalid);
            return false;
        }
        planVersion = s.Version;
        PathStatus = finder.Find(Feet(), target, corners);
        if (PathStatus == NavPathStatus.Invalid)
        {
            ClearPath(NavPathStatus.Invalid);
            return false;
        }
        cornerIndex = corners.Count > 1 ? 1 : 0;
        hasPath = true;
        return true;
    }

    public void ResetPath() => ClearPath(NavPathStatus.Invalid);

    /// <summary>Puts the agent at a point of the surface at once, dropping its path.</summary>
    public bool Warp(Vector3 position)
    {
        var s = Surface();
        if (s is null || !s.SamplePosition(position, out var on, NavPathfinder.SnapDistance)) return false;
        Transform.Position = on + new Vector3(0, baseOffset, 0);
        velocity = Vector3.Zero;
        ClearPath(NavPathStatus.Invalid);
        return true;
    }

    void ClearPath(NavPathStatus status)
    {
        hasPath = false;
        corners.Clear();
        cornerIndex = 0;
        PathStatus = status;
    }

    NavSurface? Surface()
    {
        var chosen = surface.Alive() ?? (walking.Alive() is { IsActiveAndEnabled: true } w ? w : null);
        chosen ??= NavigationWorld.Of(SceneObject.World).SurfaceAt(Feet());
        walking = chosen;
        return chosen?.EnsureBuilt() is null ? null : chosen;
    }

    /// <summary>Agents standing on one spot step apart each its own way, drawn once per agent.</summary>
    Vector3 SeparationDirection()
    {
        separationAngle ??= Rng.Range(0f, 2f * MathF.PI);
        return new Vector3(MathF.Cos(separationAngle.Value), 0f, MathF.Sin(separationAngle.Value));
    }

    Vector3 Feet() => Transform.Position - new Vector3(0, baseOffset, 0);

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    protected internal override void OnEnable() => NavigationWorld.Of(SceneObject.World).Enable(this);
    protected internal override void OnDisable() => NavigationWorld.Of(SceneObject.World).Disable(this);

    internal Vector3 FeetPosition => Feet();

    protected internal override void OnUpdate()
    {
        float dt = SceneObject.World.Clock.DeltaTime;
        if (dt <= 0f) return;
        var s = Surface();
        if (s?.Grid is not { } grid) return;
        // the surface was rebuilt: the old path may run through new walls
        if (hasPath && s.Version != planVersion) SetDestination(destination);

        var pos = Feet();
        var desired = Desired(pos, dt);
        if (avoidOthers) desired += Avoidance(pos, desired);
        float max = MathF.Max(0f, speed);
        if (desired.LengthSquared() > max * max) desired = Vector3.Normalize(desired) * max;
        velocity = MathX.MoveTowards(velocity, desired, MathF.Max(0f, acceleration) * dt);

        var next = Constrain(grid, pos, pos + velocity * dt);
        if (updatePosition) Transform.Position = next + new Vector3(0, baseOffset, 0);
        if (updateRotation) Turn(dt);
    }

    // velocity the path asks for: toward the next corner, braking into the last one
    Vector3 Desired(Vector3 pos, float dt)
    {
        if (!hasPath || corners.Count == 0) return Vector3.Zero;
        float reach = MathF.Max(0.05f, speed * dt);
        while (cornerIndex < corners.Count - 1 && Flat(corners[cornerIndex] - pos).Length() <= reach) cornerIndex++;
        float remaining = RemainingDistance;
        if (remaining <= MathF.Max(stoppingDistance, 0.01f))
        {
            // arrived: nothing left to walk
            if (velocity.LengthSquared() < 1e-4f || remaining <= 0.01f) ClearPath(NavPathStatus.Complete);
            return Vector3.Zero;
        }
        if (stopped) return Vector3.Zero;
        var to = Flat(corners[cornerIndex] - pos);
        float len = to.Length();
        if (len < 1e-6f) return Vector3.Zero;
        float target = speed;
        if (autoBraking && acceleration > 0f)
            target = MathF.Min(target, MathF.Sqrt(2f * acceleration * MathF.Max(0f, remaining - stoppingDistance)));
        return to / len * target;
    }

    /// <summary>How far apart two agents of these sizes and speed start to steer around each other, at most.</summary>
    internal static float AvoidanceReach(float radius, float speed) => 3f * MathF.Max(radius, 0f) + MathF.Max(speed, 0f) * 0.25f;

    // steer away from agents close ahead, and to the right of those coming straight on
    Vector3 Avoidance(Vector3 pos, Vector3 desired)
    {
        var heading = desired.LengthSquared() > 1e-6f ? Vector3.Normalize(desired) : Vector3.Zero;
        var clock = SceneObject.World.Clock;
        var near = new Steering(this, pos, heading);
        NavigationWorld.Of(SceneObject.World).Neighbours(clock.FrameCount, clock.DeltaTime).ForEachNear(pos, ref near);
        return near.Push * MathF.Max(speed, 0f);
    }

    /// <summary>The push away from the agents found near one agent, summed as they are visited.</summary>
    struct Steering(NavAgent self, Vector3 pos, Vector3 heading) : INeighbourVisitor
    {
        public Vector3 Push;

        public void Visit(NavAgent other)
        {
            if (other == self || !other.avoidOthers || !other.IsActiveAndEnabled) return;
            var d = Flat(pos - other.Feet());
            float dist = d.Length();
            float touch = self.radius + other.radius;
            float range = touch + MathF.Max(self.radius, other.radius) + self.speed * 0.25f;
            if (dist >= range) return;
            var away = dist > 1e-4f ? d / dist : self.SeparationDirection();
            float strength = System.Math.Clamp((range - dist) / MathF.Max(range - touch, 1e-3f), 0f, 2f);
            float weight = other.avoidancePriority < self.avoidancePriority ? 1.5f : other.avoidancePriority > self.avoidancePriority ? 0.5f : 1f;
            Push += away * strength * weight;
            if (Vector3.Dot(heading, -away) > 0.3f) Push += new Vector3(heading.Z, 0f, -heading.X) * strength * weight * 0.6f;
        }
    }

    // stay on walkable ground: slide along the edge when the step would leave it
    static Vector3 Constrain(NavGrid grid, Vector3 from, Vector3 to)
    {
        int here = grid.WalkableCellAt(from.X, from.Z);
        if (here < 0)
        {
            grid.Snap(from, NavPathfinder.SnapDistance, out var back, out here);
            if (here < 0) return from;
            from = back;
        }
        foreach (var candidate in stackalloc[] { to, new Vector3(to.X, from.Y, from.Z), new Vector3(from.X, from.Y, to.Z) })
        {
            int cell = grid.WalkableCellAt(candidate.X, candidate.Z);
            if (cell < 0 || (cell != here && !grid.Connected(here, cell))) continue;
            return new Vector3(candidate.X, grid.SampleHeight(candidate.X, candidate.Z, cell), candidate.Z);
        }
        return new Vector3(from.X, grid.SampleHeight(from.X, from.Z, here), from.Z);
    }

    void Turn(float dt)
    {
        var flat = Flat(velocity);
        if (flat.LengthSquared() < 1e-4f) return;
        var want = Rotations.LookRotation(flat);
        Transform.Rotation = Rotations.RotateTowards(Transform.Rotation, want, MathF.Max(0f, angularSpeed) * dt);
    }
}
