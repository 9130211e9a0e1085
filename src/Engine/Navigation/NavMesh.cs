using System.Numerics;
using SceneWorld = Engine.Scenes.World;

namespace Engine.Navigation;

/// <summary>Path and point queries over the current world's navigation surfaces.</summary>
public static class NavMesh
{
    /// <summary>Nearest walkable point within <paramref name="maxDistance"/> on any surface.</summary>
    public static bool SamplePosition(Vector3 point, out Vector3 onSurface, float maxDistance)
    {
        onSurface = point;
        var s = NavigationWorld.Of(SceneWorld.Current).SurfaceAt(point);
        return s is not null && s.SamplePosition(point, out onSurface, maxDistance);
    }

    /// <summary>The corners of a path between two points, both snapped onto the surface under the start.</summary>
    public static NavPathStatus CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        var s = NavigationWorld.Of(SceneWorld.Current).SurfaceAt(from);
        if (s?.EnsureBuilt() is null) return NavPathStatus.Invalid;
        return s.Pathfinder!.Find(from, to, corners);
    }
}
