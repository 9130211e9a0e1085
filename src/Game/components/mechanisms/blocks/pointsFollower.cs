using Engine.Scenes;

namespace Game.components.mechanisms;

/// <summary>Marks an object as following a grid's points; it has no behaviour of its own.</summary>
public class pointsFollower : Component
{
    public blocksMachine? blocksMachine;

    protected override void OnStart() { }
}
