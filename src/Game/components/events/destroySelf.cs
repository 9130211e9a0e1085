using Engine.Scenes;

namespace Game.components.events;

/// <summary>Destroys its own object (children included) at the end of the frame.</summary>
public class destroySelf : Component
{
    public void DestroySelf() => SceneObject.Destroy(SceneObject);
}
