namespace Game.components.events;

/// <summary>Counts the direct children whose own active flag is clear, every frame.</summary>
public class InactiveChildCount : countObj
{
    protected override void OnUpdate() => counter = Transform.ChildCount - ChildCounts.Active(Transform);
}
