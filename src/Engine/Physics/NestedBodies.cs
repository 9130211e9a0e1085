using Engine.Scenes;

namespace Engine.Physics;

/// <summary>
/// Rigid bodies inside the hierarchy of other rigid bodies (the parts of a ragdoll). Their depth
/// is counted when they join the simulation.
/// </summary>
internal static class NestedBodies
{
    /// <summary>How many rigid bodies sit on the objects above <paramref name="t"/>.</summary>
    public static int DepthOf(Transform t)
    {
        int depth = 0;
        for (var p = t.Parent; p is not null; p = p.Parent)
            if (p.SceneObject.GetComponent<RigidBody>() is not null) depth++;
        return depth;
    }
}
