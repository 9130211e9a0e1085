using System.Numerics;
using Engine.Diagnostics;
using Engine.Physics;
using Engine.Scenes;

namespace Engine.Navigation;

/// <summary>
/// A walkable surface built from the static colliders on chosen layers: the ground agents walk
/// on, kept an agent radius clear of walls and drops. It builds when it starts and again on
/// <see cref="BuildNavMesh"/> (at once, so the next frame's agents use the new shape).
/// </summary>
public sealed class NavSurface : Component
{
    /// <summary>Layers whose static, solid colliders make the ground and the obstacles.</summary>
    public int layerMask = -1;
    /// <summary>Only colliders on this object and below it count.</summary>
    public bool collectChildrenOnly;
    /// <summary>Area to build in, around <see cref="center"/> (local); zero builds around every collider found.</summary>
    public Vector3 size;
    public Vector3 center;
    public float cellSize = 0.25f;
    public float agentRadius = 0.5f;
    public float agentHeight = 2f;
    /// <summary>Highest step an agent walks up or down.</summary>
    public float maxClimb = 0.4f;
    /// <summary>Steepest ground an agent stands on, in degrees.</summary>
    public float maxSlope = 45f;

    NavGrid? grid;
    NavPathfinder? finder;
    bool failed;

    /// <summary>Bumped by every build; agents re-plan when it changes.</summary>
    public int Version { get; private set; }
    public bool IsBuilt => grid is not null;

    internal NavGrid? Grid => grid;
    internal NavPathfinder? Pathfinder => finder;

    /// <summary>Rebuilds from the colliders as they are now. A failed build keeps the previous surface.</summary>
    public void BuildNavMesh()
    {
        if (!(cellSize > 0f) || !float.IsFinite(cellSize))
        {
            Log.Error($"navigation surface cell size must be above 0 (was {cellSize})", this);
            failed = true;
            return;
        }
        try
        {
            var built = NavGridBuilder.Build(this, PhysicsWorld.Of(SceneObject.World));
            grid = built;
            finder = new NavPathfinder(built);
            failed = false;
            Version++;
        }
        catch (InvalidOperationException ex)
        {
            Log.Error(ex.Message, this);
            failed = true;
        }
    }

    internal NavGrid? EnsureBuilt()
    {
        if (grid is null && !failed && IsAlive) BuildNavMesh();
        return grid;
    }

    /// <summary>Nearest point on this surface within <paramref name="maxDistance"/>.</summary>
    public bool SamplePosition(Vector3 point, out Vector3 onSurface, float maxDistance)
    {
        onSurface = point;
        return EnsureBuilt() is { } g && g.Snap(point, maxDistance, out onSurface, out _);
    }

    protected internal override void OnEnable() => NavigationWorld.Of(SceneObject.World).Surfaces.Add(this);
    protected internal override void OnDisable() => NavigationWorld.Of(SceneObject.World).Surfaces.Remove(this);
    protected internal override void OnStart() => EnsureBuilt();
}
