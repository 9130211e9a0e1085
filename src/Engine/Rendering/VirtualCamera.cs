using System.Numerics;
using Engine.Math;
using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>
/// A camera placement that drives the main camera. The live virtual camera with the highest
/// priority (the most recently enabled on a tie) wins. With a follow target it keeps
/// <see cref="followOffset"/> from it, easing each axis over <see cref="damping"/> seconds;
/// with a look-at target it turns towards it over <see cref="lookAtDamping"/> seconds. Without
/// targets its own transform is the pose. The object it sits on is moved to the pose.
/// </summary>
public sealed class VirtualCamera : Component
{
    [ContentField] Transform? follow;
    [ContentField] Transform? lookAt;
    public int priority = 10;
    /// <summary>Camera position relative to the follow target, in world axes (or the target's with <see cref="offsetInTargetSpace"/>).</summary>
    public Vector3 followOffset = new(0f, 5f, -10f);
    public bool offsetInTargetSpace;
    /// <summary>Seconds to catch up with the follow target along x, y and z; 0 snaps.</summary>
    public Vector3 damping = Vector3.One;
    /// <summary>Seconds to turn towards the look-at target; 0 snaps.</summary>
    public float lookAtDamping = 0.5f;
    /// <summary>Lens of the driven camera while this one is active; 0 keeps the camera's own.</summary>
    public float fieldOfView;
    /// <summary>Seconds the main camera takes to blend over when this one becomes active.</summary>
    public float blendTime = 0.5f;

    internal bool snapNext = true;
    internal int liveOrder;

    public Transform? Follow
    {
        get => follow.Alive();
        set
        {
            if (follow == value) return;
            follow = value;
            snapNext = true;
        }
    }

    public Transform? LookAt
    {
        get => lookAt.Alive();
        set
        {
            if (lookAt == value) return;
            lookAt = value;
            snapNext = true;
        }
    }

    /// <summary>True while this is the virtual camera driving the main camera.</summary>
    public bool IsActive => IsAlive && RenderWorld.Of(SceneObject.World).ActiveVirtualCamera == this;

    /// <summary>Jumps to the targets on the next frame instead of easing (after a teleport).</summary>
    public void SnapToTargets() => snapNext = true;

    protected internal override void OnEnable() => snapNext = true;

    /// <summary>Moves this object one frame towards its framing of the targets.</summary>
    internal void Step(float dt)
    {
        var t = Transform;
        var f = Follow;
        bool snap = snapNext || dt <= 0f;
        snapNext = false;
        if (f is not null)
        {
            var goal = f.Position + (offsetInTargetSpace ? Vector3.Transform(followOffset, f.Rotation) : followOffset);
            var p = t.Position;
            t.Position = snap ? goal : new Vector3(
                Damp(p.X, goal.X, damping.X, dt),
                Damp(p.Y, goal.Y, damping.Y, dt),
                Damp(p.Z, goal.Z, damping.Z, dt));
        }
        var l = LookAt;
        if (l is not null)
        {
            var dir = l.Position - t.Position;
            if (dir.LengthSquared() > 1e-10f)
            {
                var goal = Rotations.LookRotation(dir);
                t.Rotation = snap ? goal : Quaternion.Slerp(t.Rotation, goal, Amount(lookAtDamping, dt));
            }
        }
    }

    // reaches 99% of the way in `seconds`
    internal static float Amount(float seconds, float dt) => seconds <= 0f ? 1f : 1f - MathF.Exp(-4.605f * dt / seconds);

    static float Damp(float from, float to, float seconds, float dt) => from + (to - from) * Amount(seconds, dt);
}
