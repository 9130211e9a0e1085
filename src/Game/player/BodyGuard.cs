using System.Numerics;
using Engine.Diagnostics;
using Engine.Input;
using Engine.Math;
using Engine.Scenes;
using Engine.Timing;
using Game.components.mechanisms;

namespace Game.player;

/// <summary>
/// Turns a guard to the marker the current swipe side means, and to the head of its stack
/// while no swipe is active.
/// </summary>
public class BodyGuard : Component
{
    public Transform? back;
    public Transform? front;
    public Transform? police;
    /// <summary>Seconds spent on a parent without a swipe while the button is held.</summary>
    [RuntimeOnly] public float timeCount;
    /// <summary>Radians per second.</summary>
    public float rotSpeed;
    /// <summary>Stands on the left: "left" means back and "right" means front.</summary>
    public bool isLeft;
    public SwipeControls? controls;

    protected override void OnUpdate()
    {
        if (Require(controls, nameof(OnUpdate)) is not { } swipe || Require(police, nameof(OnUpdate)) is not { } guard) return;
        var sides = swipe.sides;
        var parent = Transform.Parent;
        if (sides is not null || parent is null) timeCount = 0f;
        else
        {
            if (parent.SceneObject.GetComponent<stackMachine>() is { } stack && FaceStack(stack, guard)) return;
            timeCount += Time.DeltaTime;
        }

        var marker = sides switch
        {
            "left" => isLeft ? back : front,
            "right" => isLeft ? front : back,
            _ => null,
        };
        if (marker.Alive() is { } m) TurnToward(guard, m.Position);
    }

    bool FaceStack(stackMachine stack, Transform guard)
    {
        if (stack.stacks.Count == 0 || stack.stacks[0].Alive() is not { } head)
        {
            ReportMissing(nameof(OnUpdate), "the first place of the parent's stackMachine");
            return true;
        }
        guard.LookAt(head.Position);
        return false;
    }

    void TurnToward(Transform guard, Vector3 target)
    {
        var dir = MathX.RotateTowards(guard.Forward, target - guard.Position, rotSpeed * Time.DeltaTime, 0f);
        if (dir.LengthSquared() > 1e-12f) guard.Rotation = Rotations.LookRotation(dir);
    }

    protected override void OnLateUpdate()
    {
        if (!Input.GetMouseButton(0)) timeCount = 0f;
    }
}
