using Engine.Scenes;

namespace Game.components.events;

/// <summary>Base of every counter: a labelled float that other components read.</summary>
public class countObj : Component
{
    public string purpose = "";
    public float counter;
}
