using System.Numerics;
using Engine.Events;
using Engine.Scenes;
using Engine.Tweening;

namespace Game.components.motion;

/// <summary>Turns <see cref="Player"/> by Euler angles about its own axes, looping (for ever by default).</summary>
public class tweenRotate : myTween
{
    public SceneObject? Player;
    /// <summary>Degrees added to the local rotation per loop.</summary>
    public Vector3 To;
    public float duration = 1f;
    public EventList startEvent = new();
    public EventList EndEvent = new();
    public LoopType loopType = LoopType.Restart;
    /// <summary>-1 turns for ever and never completes.</summary>
    public int loops = -1;

    /// <summary>Does nothing while a turn runs or while this component is disabled.</summary>
    public void localRotate()
    {
        if (IsBusy || !Enabled) return;
        startEvent.Invoke();
        if (Missing(Player, "Player", "localRotate")) return;
        Track(Player!.Transform.RotateBy(To, duration, Space.Self).SetLoops(loops, loopType), EndEvent);
    }
}
