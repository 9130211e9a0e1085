namespace Game.components.events;

/// <summary>Counts the direct children, every frame.</summary>
public class TotalChildCount : countObj
{
    protected override void OnUpdate() => counter = Transform.ChildCount;
}
