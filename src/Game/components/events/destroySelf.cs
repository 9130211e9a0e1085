using Engine.Scenes;

namespace Game.components.events;

/// <summary>Destroys its own object (children included) at the end of the frame; a pooled copy goes back to its pool instead.</summary>
public class destroySelf : Component
{
    public void DestroySelf() => SceneObject.Release(SceneObject);
}
