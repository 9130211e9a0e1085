using Engine.Diagnostics;
using Engine.Events;
using Engine.Scenes;
using Game.components.mechanisms;

namespace Game.components.events;

/// <summary>Fires its list when the scene-object channel it listens to is raised, remembering the payload.</summary>
public class customListenerEvent : customEvent, IChannelListener<SceneObject?>
{
    [ContentField] SceneObjectChannel? gameObjectEvent = null;

    /// <summary>The last payload or the object set by SetItem; read by other components.</summary>
    [RuntimeOnly] public SceneObject? itemHere;

    protected override void OnEnable() => gameObjectEvent?.Register(this);

    protected override void OnDisable() => gameObjectEvent?.Unregister(this);

    public void OnEventRaised(SceneObject? item)
    {
        itemHere = item;
        DoEvent();
    }

    void IChannelListener<SceneObject?>.OnChannelRaised(SceneObject? payload) => OnEventRaised(payload);

    public void SetItem(tagHitMachine T)
    {
        if (Require(T, nameof(SetItem)) is null) return;
        itemHere = T.theObjectHit;
    }
}
