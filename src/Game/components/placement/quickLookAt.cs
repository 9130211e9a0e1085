using Engine.Scenes;
using Game.components.events;

namespace Game.components.placement;

/// <summary>Every frame, keeps <see cref="Player"/> facing <see cref="LookAt"/>, world up as up.</summary>
public class quickLookAt : Component
{
    public SceneObject? Player;
    public Transform? LookAt;

    protected override void OnUpdate()
    {
        if (Player.Alive() is { } p && LookAt.Alive() is { } target) p.Transform.LookAt(target.Position);
    }

    /// <summary>Faces what the listener last received; nothing when it holds nothing.</summary>
    public void SetPlayerToLook(customListenerEvent? T)
    {
        if (T.Alive()?.itemHere.Alive() is { } item) LookAt = item.Transform;
    }
}
