using Engine.Events;
using Engine.Scenes;

namespace Game.components.events;

/// <summary>A named action point: ActionPerform fires onActionPerform.</summary>
public class EventTrigger : Component
{
    [ContentField] EventList onActionPerform = new();

    public void ActionPerform() => onActionPerform.Invoke();
}
