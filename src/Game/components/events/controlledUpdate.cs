/*
 * Relays one of three engine hooks to updateEvent: each hook compares method with its own value,
 * so at most one of them fires the list.
 */
using Engine.Events;
using Engine.Scenes;

namespace Game.components.events;

/// <summary>An event source ticking every frame, after every frame or every physics step.</summary>
public class controlledUpdate : Component
{
    public enum UpdateMethod
    {
        update = 0,
        lateUpdate = 1,
        physicsStep = 2,
    }

    /// <summary>
    /// Read at every tick, so a change at run time takes effect at the next hook.
    /// </summary>
    public UpdateMethod method;
    public EventList updateEvent = new();

    protected override void OnUpdate()
    {
        if (method == UpdateMethod.update) updateEvent.Invoke();
    }

    protected override void OnLateUpdate()
    {
        if (method == UpdateMethod.lateUpdate) updateEvent.Invoke();
    }

    protected override void OnPhysicsStep()
    {
        if (method == UpdateMethod.physicsStep) updateEvent.Invoke();
    }
}
