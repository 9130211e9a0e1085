namespace Game.components.events;

/// <summary>Counts the direct children whose own active flag is set, every frame.</summary>
public class activeChildCount : countObj
{
    protected override void OnUpdate() => counter = ChildCounts.Active(Transform);
}
