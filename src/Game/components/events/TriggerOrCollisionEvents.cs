using Engine.Events;
using Engine.Physics;
using Engine.Scenes;

namespace Game.components.events;

/// <summary>Trigger and collision contacts with objects of one tag, as event lists carrying the contact.</summary>
public class TriggerOrCollisionEvents : Component
{
    // enum names, looked up once: a contact hook must not format the enum every time
    static readonly string[] tagNames = Enum.GetNames<AllTags>();

    [ContentField] AllTags allTags = AllTags.None;
    public EventList<Collider> trigEnter = new();
    public EventList<Collision> colEnter = new();
    public EventList<Collider> trigExit = new();

    /// <summary>The tag text of the chosen value, e.g. "Player".</summary>
    public string CurrentString => (int)allTags >= 0 && (int)allTags < tagNames.Length ? tagNames[(int)allTags] : allTags.ToString();

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.SceneObject.Tag == CurrentString) WhenTrigEnter(other);
    }

    protected override void OnTriggerEnd(Collider other)
    {
        if (other.SceneObject.Tag == CurrentString) WhenTrigExit(other);
    }

    protected override void OnCollisionBegin(Collision collision)
    {
        if (collision.SceneObject.Tag == CurrentString) WhenColEnter(collision);
    }

    public void WhenTrigEnter(Collider col) => trigEnter.Invoke(col);

    public void WhenTrigExit(Collider col) => trigExit.Invoke(col);

    public void WhenColEnter(Collision c) => colEnter.Invoke(c);
}
