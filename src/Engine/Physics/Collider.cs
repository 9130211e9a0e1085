using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Math;
using Engine.Scenes;

namespace Engine.Physics;

/// <summary>
/// Base of the box, sphere and capsule colliders. Without a rigid body on its object or an
/// ancestor the collider is static scenery; a trigger reports overlaps and never pushes.
/// Moves are picked up before the next physics step or query; field changes too, except on a
/// resting body or scenery, whose fields are read every second step.
/// </summary>
public abstract class Collider : Component
{
    public bool isTrigger;
    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 center;

    // run-time link to the physics world; never copied
    internal ColliderBinding? binding;
    // the binding of its last time on a body, kept while it is switched off
    internal ColliderBinding? parked;
    // what the simulation was last given, kept beside the fields it mirrors
    internal int syncedLayer;
    internal bool syncedTrigger;
    internal Vector3 syncedCenter;
    internal Vector4 syncedFields;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool FieldsInSync() =>
        (isTrigger == syncedTrigger) & (Owner!.Layer == syncedLayer) & (center == syncedCenter) && ShapeFields == syncedFields;

    /// <summary>The rigid body that moves this collider, or null for static scenery.</summary>
    public RigidBody? AttachedRigidBody => binding?.Body.Component ?? FindRigidBody();

    /// <summary>The object that contact and pointer hooks name for this collider: its body's object, else its own.</summary>
    public SceneObject HitObject => AttachedRigidBody?.SceneObject ?? SceneObject;

    /// <summary>World-space axis-aligned box around the shape.</summary>
    public Bounds Bounds => ColliderGeometry.WorldBounds(Pose(), Shape());

    /// <summary>The point of <see cref="Bounds"/> closest to <paramref name="point"/>.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 point) => Bounds.ClosestPoint(point);

    /// <summary>The point on or inside the shape closest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point) => ColliderGeometry.ClosestPoint(Pose(), Shape(), point);

    /// <summary>Casts a ray against this collider only, whatever its layer or trigger flag.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (!ColliderGeometry.Raycast(Pose(), Shape(), ray, maxDistance, out float distance, out var normal)) return false;
        hit = new RaycastHit(this, ray.GetPoint(distance), normal, distance);
        return true;
    }

    /// <summary>Shape dimensions in world units for a given absolute world scale.</summary>
    internal abstract ShapeSpec Shape(Vector3 absScale);

    /// <summary>The shape's own fields packed for a cheap "did anything change" test each step.</summary>
    internal abstract Vector4 ShapeFields { get; }

    internal ShapeSpec Shape() => Shape(Vector3.Abs(Transform.LossyScale));

    /// <summary>World position and rotation of the shape's centre.</summary>
    internal ShapePose Pose() => new(Transform.TransformPoint(center), Transform.Rotation);

    RigidBody? FindRigidBody()
    {
        if (Owner is null) return null;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<RigidBody>();
            if (rb is not null && rb.IsActiveAndEnabled) return rb;
        }
        return null;
    }
}
