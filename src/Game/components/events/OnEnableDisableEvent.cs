/*
 * Relays the component's lifecycle hooks to public event lists; changeTag is separate and runs
 * only when called.
 */
using Engine.Diagnostics;
using Engine.Events;
using Engine.Scenes;

namespace Game.components.events;

/// <summary>Fires lists from the start, enable and disable hooks.</summary>
public class OnEnableDisableEvent : Component
{
    public EventList StartEvent = new();
    public EventList EnableEvent = new();
    public EventList DisableEvent = new();

    protected override void OnStart() => StartEvent.Invoke();

    protected override void OnEnable() => EnableEvent.Invoke();

    protected override void OnDisable() => DisableEvent.Invoke();

    /// <summary>
    /// Copies the tag from g onto this object; when g is missing the tag stays as it was.
    /// </summary>
    public void changeTag(SceneObject g)
    {
        if (Require(g, nameof(changeTag)) is null) return;
        SceneObject.Tag = g.Tag;
    }
}
