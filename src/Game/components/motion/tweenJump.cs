using Engine.Events;
using Engine.Scenes;
using Engine.Tweening;
using Game.components.mechanisms;

namespace Game.components.motion;

/// <summary>Jumps <see cref="Player"/> to a target in arcs.</summary>
public class tweenJump : myTween
{
    public SceneObject? Player;
    public SceneObject? To;
    public float duration = 1f;
    public float jumpPower = 10f;
    public int numJumps = 1;
    public EventList startEvent = new();
    public EventList EndEvent = new();

    /// <summary>Fires the start event even while a jump runs; then jumps only when idle.</summary>
    public void JumpPath(SceneObject? g)
    {
        startEvent.Invoke();
        if (IsBusy) return;
        Jump(g, "JumpPath(SceneObject)");
    }

    public void JumpPath(tagHitMachine? TM)
    {
        if (Missing(TM, "the tagHitMachine", "JumpPath(tagHitMachine)")) return;
        JumpPath(TM!.theObjectHit);
    }

    /// <summary>Jumps to <see cref="To"/>; does nothing at all while a jump runs.</summary>
    public void JumpPath()
    {
        if (IsBusy) return;
        startEvent.Invoke();
        Jump(To, "JumpPath()");
    }

    void Jump(SceneObject? target, string operation)
    {
        if (Missing(Player, "Player", operation) || Missing(target, "the target", operation)) return;
        Track(Player!.Transform.JumpTo(target!.Transform.Position, jumpPower, numJumps, duration), EndEvent);
    }
}
