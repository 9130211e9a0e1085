using System.Numerics;
using Engine.Events;
using Engine.Scenes;
using Engine.Tweening;
using Game.components.events;
using Game.components.mechanisms;

namespace Game.components.motion;

/// <summary>Throws a new copy of <see cref="Prefab"/> from this object to a target in arcs.</summary>
public class tweenThrow : myTween
{
    public SceneObject? Prefab;
    public SceneObject? To;
    public float duration = 1f;
    public float jumpPower = 10f;
    public int numJumps = 1;
    public EventList startEvent = new();
    public EventList EndEvent = new();

    /// <summary>Always leaves a copy here; it flies only when no throw is running.</summary>
    public void Throw(SceneObject? g)
    {
        const string op = "Throw";
        if (Missing(Prefab, "Prefab", op)) return;
        var copy = SceneObject.Instantiate(Prefab!, Transform.Position, Quaternion.Identity);
        startEvent.Invoke();
        if (IsBusy || Missing(g, "the target", op)) return;
        Track(copy.Transform.JumpTo(g!.Transform.Position, jumpPower, numJumps, duration), EndEvent);
    }

    public void ThrowTo(tagHitMachine? TM)
    {
        if (Missing(TM, "the tagHitMachine", "ThrowTo(tagHitMachine)")) return;
        Throw(TM!.theObjectHit);
    }

    /// <summary>Only retargets: the next <see cref="Throw()"/> flies to the listener's item.</summary>
    public void ThrowTo(customListenerEvent? L)
    {
        if (Missing(L, "the customListenerEvent", "ThrowTo(customListenerEvent)")) return;
        To = L!.itemHere;
    }

    public void Throw() => Throw(To);
}
