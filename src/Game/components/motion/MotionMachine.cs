using System.Numerics;
using Engine.Diagnostics;
using Engine.Events;
using Engine.Math;
using Engine.Scenes;
using Engine.Tweening;
using Game.components.mechanisms;

namespace Game.components.motion;

/// <summary>
/// Ready-made motions of its own object, one operation each, so a chain of pop-ins, moves,
/// jumps and sways can be wired through one component. Every call starts a new tween at once,
/// even over a running one; completions fire <see cref="EndEvent"/> only while
/// <see cref="DoEndEvent"/> is set.
/// </summary>
public class MotionMachine : Component
{
    const float SwayReach = 2f;

    /// <summary>Final uniform scale of <see cref="ScaleUP()"/>.</summary>
    public float scaleFactor = 1f;
    /// <summary>Seconds of the moves and of the jump to a transform.</summary>
    public float speedFactor = 1f;
    /// <summary>Seconds of the scale tweens.</summary>
    public float scaleTime = 0.3f;
    public EventList StartEvent = new();
    public bool DoEndEvent;
    public EventList EndEvent = new();

    readonly Ease showEase = Ease.InOutCirc;

    /// <summary>The endless sway started by <see cref="RotateLoop"/>.</summary>
    [RuntimeOnly] public Tween rotateTween;

    // ---- scale ------------------------------------------------------------------------------------

    /// <summary>Pop-in: snaps to nothing and grows to <see cref="scaleFactor"/>; fires nothing.</summary>
    public void ScaleUP()
    {
        Transform.LocalScale = Vector3.Zero;
        Transform.ScaleTo(scaleFactor, scaleTime).SetEase(showEase);
    }

    public void ScaleUP(float f) => Gated(Transform.ScaleTo(f, scaleTime).SetEase(showEase));

    public void SetScale(float f) => Transform.LocalScale = new Vector3(f);

    // ---- moves ------------------------------------------------------------------------------------

    public void MoveTO(Transform? t)
    {
        StartEvent.Invoke();
        if (Missing(t, "MoveTO(Transform)")) return;
        Gated(Transform.MoveTo(t!.Position, speedFactor).SetEase(showEase));
    }

    /// <summary>Moves only the world height to that of <paramref name="t"/>.</summary>
    public void LocalMoveToY(Transform? t)
    {
        StartEvent.Invoke();
        if (Missing(t, "LocalMoveToY")) return;
        Gated(Transform.MoveYTo(t!.Position.Y, speedFactor).SetEase(showEase));
    }

    /// <summary>Moves to where the beam hit last.</summary>
    public void MoveTO(quickBeamHit? beam)
    {
        if (Require(beam, "MoveTO(quickBeamHit)") is null) return;
        Gated(Transform.MoveTo(beam!.beamHitPos, speedFactor).SetEase(showEase));
    }

    /// <summary>Kept for the scenes that bind it; it moves nothing.</summary>
    public void BounceMove(quickBeamHit? beam) { }

    /// <summary>Moves to the stack's next free place; nothing when it has none left.</summary>
    public void MoveTO(stackMachine? S)
    {
        if (PlaceOf(S, "MoveTO(stackMachine)") is not { } place) return;
        Transform.MoveTo(place.Position, speedFactor).SetEase(showEase)
            .OnComplete(static (MotionMachine m) =>
            {
                if (!m.DoEndEvent) return;
                Log.Info("end", m);
                m.EndEvent.Invoke();
            }, this);
    }

    // ---- jumps ------------------------------------------------------------------------------------

    /// <summary>Hops down 2.2 to one of the 16 points at whole offsets −2 to 1 on x and z.</summary>
    public void JumpRandomly()
    {
        var p = Transform.Position;
        var to = new Vector3(p.X + Rng.Range(-2, 2), p.Y - 2.2f, p.Z + Rng.Range(-2, 2));
        Gated(Transform.JumpTo(to, 3f, 2, 1f));
    }

    /// <summary>Jumps onto the stack's next free place and settles there as its child.</summary>
    public void JumpTo(stackMachine? S)
    {
        if (PlaceOf(S, "JumpTo(stackMachine)") is not { } place) return;
        Transform.JumpTo(place.Position, 1.5f, 1, 1f).OnComplete(() =>
        {
            if (place.Alive() is not null) Transform.SetParent(place, true);
            EndGate();
        });
    }

    public void JumpTo(Transform? t)
    {
        if (t.Alive() is null) return;
        Gated(Transform.JumpTo(t!.Position, 15f, 1, speedFactor));
    }

    // ---- turns and sway ------------------------------------------------------------------------------

    public void RotateTo() => Transform.RotateTo(new Vector3(90f, 0f, 0f), 1f);

    /// <summary>
    /// Sways sideways (it does not turn): out to 2 left of where it is over <paramref name="f"/>
    /// seconds, then between 2 left and 2 right of that start for good, one leg per <paramref name="f"/>.
    /// </summary>
    public void RotateLoop(float f)
    {
        Log.Info(NumberText.Float(f), this);
        var start = Transform.Position;
        Transform.MoveTo(start - new Vector3(SwayReach, 0f, 0f), f).SetEase(Ease.Linear).OnComplete(() =>
            rotateTween = Transform.MoveTo(start + new Vector3(SwayReach, 0f, 0f), f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo));
    }

    // ---- settings -----------------------------------------------------------------------------------

    public void SetSpeed(float f) => speedFactor = f;

    public void SetEventBool(bool b) => DoEndEvent = b;

    // ---- shared steps -------------------------------------------------------------------------------

    void Gated(Tween t) => t.OnComplete(static (MotionMachine m) => m.EndGate(), this);

    void EndGate()
    {
        if (DoEndEvent) EndEvent.Invoke();
    }

    Transform? PlaceOf(stackMachine? S, string operation)
    {
        return Require(S, operation)?.GetStackPlace().Alive();
    }

    bool Missing(Transform? t, string operation) => Require(t, operation) is null;
}
