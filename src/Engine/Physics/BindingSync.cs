using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Moves the simulation to match the scene before a step or a query (transforms moved by code,
/// tweens or late hooks; changed fields), and the scene to match the simulation after a step.
/// Transform versions and the synced copies on the components tell what changed, so a resting
/// object costs one check, and a body that cannot touch anything (dormant) costs one read of its
/// kinematic flag.
/// </summary>
internal sealed class BindingSync(PhysicsWorld physics)
{
    const float PoseEpsilon = 1e-5f;
    /// <summary>
    /// Resting bodies and scenery have their fields read every this many steps, in turn; a move,
    /// a wake-up or a request (force, move, sleep) gets them read at once.
    /// </summary>
    internal const int Slices = 2;

    /// <param name="forStep">False for a query's sync: everything is read, nothing is pushed.</param>
    public void Run(float dt, bool forStep)
    {
        int stamp = physics.StepStamp;
        bool full = !forStep;
        if (forStep)
            foreach (var jb in physics.Jitter.RigidBodies.Active)
                if (jb.Tag is BodyBinding awake) awake.AwakeStamp = stamp;
        int slice = stamp % Slices;

        // a part made dynamic is the one change that matters to a body that touches nothing
        var dormant = physics.DormantBodies;
        for (int i = dormant.Count - 1; i >= 0; i--)
            if (!dormant[i].Component!.isKinematic) physics.Rouse(dormant[i]);

        // backwards: a body that goes dormant is swap-removed on the way
        var bodies = physics.Bodies;
        for (int i = bodies.Count - 1; i >= 0; i--)
        {
            if (i >= bodies.Count) continue;
            var b = bodies[i];
            var t = b.Transform!;
            bool moved = t.Version != b.SyncedVersion;
            if (!(full | moved | b.AwakeStamp == stamp | i % Slices == slice)) continue;
            var rb = b.Component!;
            if (!rb.SettingsInSync(dt)) ApplySettings(b, dt);
            if (moved) SyncBodyPose(b, forStep ? dt : 0f);
            // colliders on the body's own object share its transform, so they are looked at with it
            var own = b.Colliders;
            for (int k = own.Count - 1; k >= 0; k--)
            {
                if (k >= own.Count) continue;
                var cb = own[k];
                if (cb.Transform == t && (cb.SyncedVersion != t.Version || !cb.Collider.FieldsInSync())) SyncCollider(cb);
            }
            if (forStep && b.CanGoDormant) physics.MakeDormant(b);
        }
        if (forStep)
        {
            var requests = physics.Requests;
            foreach (var b in requests)
            {
                b.Requested = false;
                physics.Rouse(b);
                if (!b.Component!.SettingsInSync(dt)) ApplySettings(b, dt);
                b.ApplyForces(dt);
                if (b.Component.movePending) b.BeginMove(dt);
            }
            requests.Clear();
        }
        // backwards: a collider that changed body is detached (swap-removed) on the way
        SyncColliders(physics.ChildColliders, stamp, full, slice);
        SyncColliders(physics.StaticColliders, stamp, full, slice);
    }

    void ApplySettings(BodyBinding b, float dt)
    {
        b.ApplySettings(dt);
        if (b.MotionChanged) physics.MotionChanged.Add(b);
    }

    void SyncColliders(List<ColliderBinding> list, int stamp, bool full, int slice)
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count) continue;
            var b = list[i];
            bool moved = b.Transform.Version != b.SyncedVersion;
            if (moved) SyncCollider(b);
            else if ((full | b.Body.AwakeStamp == stamp | i % Slices == slice) && !b.Collider.FieldsInSync()) SyncCollider(b);
        }
    }

    /// <param name="stepDt">The step about to run, or 0 when a query needs the pose now.</param>
    static void SyncBodyPose(BodyBinding b, float stepDt)
    {
        var t = b.Transform!;
        int before = b.SyncedVersion;
        b.SyncedVersion = t.Version;
        // a root object's local pose is its world pose, without rebuilding its matrix
        bool root = t.Parent is null;
        Vector3 pos = root ? t.LocalPosition : t.Position;
        Quaternion rot = root ? t.LocalRotation : t.Rotation;
        // a kinematic body of triggers moved a little by its transform travels there in the
        // step, so the simulation updates its broad phase once, in its own pass, instead of on
        // the spot; a solid one is placed, so it does not shove what it touches with that speed
        if (stepDt > 0f && b.IsKinematic)
        {
            if (!(b.OnlyTriggers && b.BeginTransformMove(pos, rot, stepDt))) b.PlaceForStep(pos, rot);
        }
        else
        {
            if ((Vector3)b.Body.Position != pos) b.Body.Position = pos;
            if ((Quaternion)b.Body.Orientation != rot) b.Body.Orientation = rot;
        }
        // colliders on the body's own object moved with it, unless it was also scaled
        var scale = root ? t.LocalScale : t.LossyScale;
        foreach (var cb in b.Colliders)
            if (cb.SyncedVersion == before && cb.Transform == t && cb.Scale == scale) cb.SyncedVersion = t.Version;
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
        bool moved = t.Version != b.SyncedVersion;
        var fields = c.ShapeFields;
        bool fieldsSame = c.center == c.syncedCenter && fields == c.syncedFields;
        if (!moved && fieldsSame) return;
        b.SyncedVersion = t.Version;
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
        b.SyncedVersion = b.Transform.Version;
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
        // a collider switched on again takes back the shape it had, reshaped
        if (ColliderShapes.Fits(b.Shape, b.Spec, b.WithOffset)) ColliderShapes.Update(b.Shape, b.Spec, b.Offset, b.Rotation);
        else b.Shape = ColliderShapes.Create(b, b.Spec, b.Offset, b.Rotation, b.WithOffset);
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
        nested.Clear();
        int deepest = 0;
        foreach (var jb in physics.Jitter.RigidBodies.Active)
        {
            if (jb.Tag is not BodyBinding { Component: not null } b) continue;
            var move = b.EndMove();
            // the transform already stands where a transform move took the body
            if (move == MoveKind.Transform) continue;
            if (b.IsKinematic && move == MoveKind.None && !b.HasVelocity) continue;
            // a body under another body goes after it, or the parent's move would carry it off
            if (b.Depth == 0) WriteBack(b);
            else
            {
                nested.Add(b);
                deepest = System.Math.Max(deepest, b.Depth);
            }
        }
        for (int depth = 1; depth <= deepest; depth++)
            foreach (var b in nested)
                if (b.Depth == depth) WriteBack(b);
    }

    readonly List<BodyBinding> nested = new();

    static void WriteBack(BodyBinding b)
    {
        var t = b.Transform!;
        int before = t.Version;
        t.SetPositionAndRotation(b.Body.Position, b.Body.Orientation);
        b.SyncedVersion = t.Version;
        // colliders on the body's own object moved with it and need no re-check
        foreach (var cb in b.Colliders)
            if (cb.SyncedVersion == before && cb.Transform == t) cb.SyncedVersion = t.Version;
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
