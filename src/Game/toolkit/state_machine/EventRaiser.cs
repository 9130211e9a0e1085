using Engine.Events;
using Engine.Scenes;

namespace Quorvel.StateMachine;

/// <summary>Raises a scene-object channel on request, with its payload or else its own object.</summary>
public class EventRaiser : Component
{
    /// <summary>A note for designers.</summary>
    public string purpose = "";
    public SceneObject? itemToSend;
    public SceneObjectChannel? gameEvent;

    public void RaiseThisEvent() => gameEvent?.Raise(itemToSend.Alive() ?? SceneObject);
}
