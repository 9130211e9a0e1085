using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Moves the simulation to match the scene before a step or a query (transforms moved by code,
/// tweens or late hooks; changed fields), and the scene to match the simulation after a step.
/// Transform versions and the synced copies on the components tell what changed, so a resting
/// object costs one check.
/// </summary>
internal sealed class BindingSync(PhysicsWorld physics)
{
    const float PoseEpsilon = 1e-5f;

    public void Run(float dt, bool forStep)
    {
        var bodies = physics.RigidBodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.InSync(dt)) continue;
            var b = rb.binding!;
            // most often only the transform moved (code, tweens): the settings need no pass
            if (!rb.SettingsInSync(dt))
            {
                b.ApplySettings(dt);
                if (b.MotionChanged) physics.MotionChanged.Add(b);
            }
            SyncBodyPose(b);
            if (!forStep) continue;
            b.ApplyForces(dt);
            if (rb.movePending) b.BeginMove(dt);
        }
        // backwards: a collider that changed body is detached (swap-removed) on the way
        SyncColliders(physics.BodyColliders);
        SyncColliders(physics.StaticColliders);
    }

    void SyncColliders(List<Collider> list)
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count) continue;
            var c = list[i];
            if (!c.InSync()) SyncCollider(c.binding!);
        }
    }

    static void SyncBodyPose(BodyBinding b)
    {
        var rb = b.Component!;
        var t = b.Transform!;
        int before = rb.syncedVersion;
        if (t.Version == before) return;
        rb.syncedVersion = t.Version;
        // a root object's local pose is its world pose, without rebuilding its matrix
        bool root = t.Parent is null;
        Vector3 pos = root ? t.LocalPosition : t.Position;
        Quaternion rot = root ? t.LocalRotation : t.Rotation;
        if ((Vector3)b.Body.Position != pos) b.Body.Position = pos;
        if ((Quaternion)b.Body.Orientation != rot) b.Body.Orientation = rot;
        // colliders on the body's own object moved with it, unless it was also scaled
        var scale = root ? t.LocalScale : t.LossyScale;
        foreach (var cb in b.Colliders)
            if (cb.Collider.syncedVersion == before && cb.Transform == t && cb.Scale == scale) cb.Collider.syncedVersion = t.Version;
    }

    void SyncCollider(ColliderBinding b)
    {
        var c = b.Collider;
        var t = b.Transform;
        if (c.isTrigger != b.IsTrigger) physics.ChangeKind(b);
        c.syncedTrigger = b.IsTrigger;
        int layer = b.Object.Layer;
        if (layer != b.Layer)
        {
            b.Layer = layer;
            physics.MarkChanged(b);
        }
        c.syncedLayer = layer;
        bool moved = t.Version != c.syncedVersion;
        var fields = c.ShapeFields;
        bool fieldsSame = c.center == c.syncedCenter && fields == c.syncedFields;
        if (!moved && fieldsSame) return;
        c.syncedVersion = t.Version;
        if (moved)
        {
            var scale = t.LossyScale;
            // moved together with its body: nothing changed relative to it
            if (fieldsSame && scale == b.Scale && b.OnOwnBodyObject) return;
            b.Scale = scale;
            // re-parented under another body, or out from under one
            if (!b.OnOwnBodyObject && FindBody(c) != b.Body.Component)
            {
                physics.DetachCollider(b);
                physics.QueueCollider(c);
                return;
            }
        }
        c.syncedCenter = c.center;
        c.syncedFields = fields;
        var spec = c.Shape(Vector3.Abs(b.Scale));
        if (b.Body.IsStatic) UpdateStatic(b, spec);
        else UpdateOnBody(b, spec);
    }

    static void Snapshot(ColliderBinding b)
    {
        var c = b.Collider;
        c.syncedVersion = b.Transform.Version;
        c.syncedCenter = c.center;
        c.syncedFields = c.ShapeFields;
        c.syncedTrigger = c.isTrigger;
        c.syncedLayer = b.Object.Layer;
        b.Scale = b.Transform.LossyScale;
        b.Spec = c.Shape(Vector3.Abs(b.Scale));
    }

    // ---- static scenery: one static body per collider, posed at the shape's centre ------------

    public void PlaceStatic(ColliderBinding b)
    {
        Snapshot(b);
        var c = b.Collider;
        b.Shape = ColliderShapes.Create(b, b.Spec, Vector3.Zero, Quaternion.Identity, false);
        var body = b.Body.Body;
        body.Position = b.Transform.TransformPoint(c.center);
        body.Orientation = b.Transform.Rotation * b.Spec.AxisRotation;
    }

    void UpdateStatic(ColliderBinding b, in ShapeSpec spec)
    {
        var c = b.Collider;
        var t = b.Transform;
        bool changed = false;
        if (spec != b.Spec)
        {
            ColliderShapes.Update(b.Shape, spec, Vector3.Zero, Quaternion.Identity);
            b.Spec = spec;
            changed = true;
        }
        var body = b.Body.Body;
        Vector3 pos = t.TransformPoint(c.center);
        var rot = t.Rotation * spec.AxisRotation;
        if (!Near(body.Position, pos)) { body.Position = pos; changed = true; }
        if (!Near(body.Orientation, rot)) { body.Orientation = rot; changed = true; }
        if (!changed) return;
        physics.Jitter.DynamicTree.Update(b.Shape);
        physics.MarkChanged(b);
    }

    // ---- colliders of a rigid body: shapes placed relative to the body's origin ---------------

    public void PlaceOnBody(ColliderBinding b)
    {
        Snapshot(b);
        LocalPose(b, b.Spec, out b.Offset, out b.Rotation);
        b.WithOffset = ColliderShapes.NeedsOffset(b.Offset, b.Rotation);
        b.Shape = ColliderShapes.Create(b, b.Spec, b.Offset, b.Rotation, b.WithOffset);
    }

    void UpdateOnBody(ColliderBinding b, in ShapeSpec spec)
    {
        LocalPose(b, spec, out var offset, out var rot);
        bool withOffset = ColliderShapes.NeedsOffset(offset, rot);
        if (withOffset != b.WithOffset)
        {
            // a plain shape cannot take an offset: swap it (its contacts start over)
            physics.DetachCollider(b);
            physics.QueueCollider(b.Collider);
            return;
        }
        if (spec == b.Spec && Near(offset, b.Offset) && Near(rot, b.Rotation)) return;
        b.Spec = spec;
        b.Offset = offset;
        b.Rotation = rot;
        ColliderShapes.Update(b.Shape, spec, offset, rot);
        physics.Jitter.DynamicTree.Update(b.Shape);
        b.Body.RefreshMass();
        physics.MarkChanged(b);
    }

    static void LocalPose(ColliderBinding b, in ShapeSpec spec, out Vector3 offset, out Quaternion rotation)
    {
        var c = b.Collider;
        var t = b.Transform;
        var bodyT = b.Body.Transform!;
        if (t == bodyT)
        {
            offset = c.center * b.Scale;
            rotation = spec.AxisRotation;
            return;
        }
        var inv = Quaternion.Conjugate(bodyT.Rotation);
        offset = Vector3.Transform(t.TransformPoint(c.center) - bodyT.Position, inv);
        rotation = Quaternion.Normalize(inv * t.Rotation * spec.AxisRotation);
    }

    /// <summary>After a step: awake bodies move their objects.</summary>
    public void WriteBack()
    {
        foreach (var jb in physics.Jitter.RigidBodies.Active)
        {
            if (jb.Tag is not BodyBinding { Component: { } rb } b) continue;
            bool moved = b.EndMove();
            if (b.IsKinematic && !moved && !b.HasVelocity) continue;
            var t = b.Transform!;
            int before = t.Version;
            t.SetPositionAndRotation(jb.Position, jb.Orientation);
            rb.syncedVersion = t.Version;
            // colliders on the body's own object moved with it and need no re-check
            foreach (var cb in b.Colliders)
                if (cb.Collider.syncedVersion == before && cb.Transform == t) cb.Collider.syncedVersion = t.Version;
        }
    }

    /// <summary>The nearest live rigid body on the collider's object or above it.</summary>
    public static RigidBody? FindBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var list = t.SceneObject.components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is RigidBody rb && rb.IsActiveAndEnabled && !rb.destroyed) return rb;
        }
        return null;
    }

    static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) <= PoseEpsilon * PoseEpsilon;
    static bool Near(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) >= 1f - 1e-7f;
    static bool Near(Jitter2.LinearMath.JVector a, Vector3 b) => Near((Vector3)a, b);
    static bool Near(Jitter2.LinearMath.JQuaternion a, Quaternion b) => Near((Quaternion)a, b);
}
