using Engine.Diagnostics;
using Engine.Events;
using Engine.Physics;
using Engine.Scenes;

namespace Game.components.mechanisms;

/// <summary>
/// While-touching contacts: the first entry's hit list fires on every physics step a matching
/// object stays in the trigger, the exit list on every frame no object is held.
/// </summary>
public class continuousColliding : Component
{
    const string Untagged = "Untagged";

    [RuntimeOnly] public Collider? Colliders;
    [RuntimeOnly] public SceneObject? theObjectHit;
    public List<TagHitClass> TagHitClassList = new();
    public EventList ExitEvent = new();

    public class TagHitClass
    {
        public string tagName = "";
        public EventList FuntionOnHit = new();
        public EventList ifNotEvent = new();

        public void StartEvent() => FuntionOnHit.Invoke();

        public void StartNotEvent() => ifNotEvent.Invoke();
    }

    protected override void OnTriggerStay(Collider other)
    {
        // only the first entry is consulted while touching
        if (TagHitClassList.Count == 0 || TagHitClassList[0] is not { } first) return;
        var obj = other.SceneObject;
        if (obj.Tag != first.tagName) return;
        Log.Info(obj.Name, this);
        theObjectHit = obj;
        Colliders = other;
        first.StartEvent();
    }

    protected override void OnTriggerEnd(Collider other)
    {
        if (theObjectHit is not null && other.Owner == theObjectHit) ExitEvent.Invoke();
        theObjectHit = null;
        Colliders = null;
    }

    protected override void OnLateUpdate()
    {
        if (theObjectHit is not null && (!theObjectHit.IsAlive || !theObjectHit.ActiveInHierarchy))
        {
            theObjectHit = null;
            Colliders = null;
        }
        if (theObjectHit is null) ExitEvent.Invoke();
    }

    /// <summary>The full dispatch, like tagHitMachine's, without active flags or a channel.</summary>
    public void TagHitFunction()
    {
        for (int i = 0; i < TagHitClassList.Count; i++)
        {
            if (Colliders.Alive()?.Owner is not { } contact) continue;
            var entry = TagHitClassList[i];
            if (entry is null) continue;
            var tag = contact.Tag;
            if (tag == entry.tagName) entry.StartEvent();
            else if (tag != Untagged) entry.StartNotEvent();
        }
    }
}
