/*
 * Slides Player straight to a target through one tween at a time: both entry points end in Move,
 * and the inherited Track keeps the handle that makes them refuse while it is active.
 */
using Engine.Events;
using Engine.Scenes;
using Engine.Tweening;

namespace Game.components.motion;

/// <summary>Moves <see cref="Player"/> in a straight line to a target.</summary>
public class tweenMove : myTween
{
    public SceneObject? Player;
    public SceneObject? To;
    public float duration = 1f;
    public EventList startEvent = new();
    public EventList EndEvent = new();

    public void JumpPath(SceneObject? g)
    {
        // Fires before the checks, so listeners also hear calls that move nothing.
        startEvent.Invoke();
        if (IsBusy) return;
        Move(g, "JumpPath(SceneObject)");
    }

    public void JumpPath()
    {
        startEvent.Invoke();
        if (IsBusy) return;
        Move(To, "JumpPath()");
    }

    void Move(SceneObject? target, string operation)
    {
        if (Missing(Player, "Player", operation) || Missing(target, "the target", operation)) return;
        // The position is read once here, so a target that moves later is not followed.
        Track(Player!.Transform.MoveTo(target!.Transform.Position, duration), EndEvent);
    }
}
