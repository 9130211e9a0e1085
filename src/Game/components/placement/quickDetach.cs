using Engine.Scenes;

namespace Game.components.placement;

/// <summary>Lets go of the parent, keeping the world pose.</summary>
public class quickDetach : Component
{
    public void DetachFromParent() => Transform.SetParent(null, true);
}
