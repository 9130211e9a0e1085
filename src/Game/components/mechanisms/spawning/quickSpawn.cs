using System.Numerics;
using Engine.Diagnostics;
using Engine.Scenes;
using Game.components.events;

namespace Game.components.mechanisms;

/// <summary>DoEvent places a copy of <see cref="spawn"/> here, facing <see cref="LookAt"/> when set.</summary>
public class quickSpawn : customEvent
{
    public SceneObject? spawn;
    public SceneObject? LookAt;

    public override void DoEvent() => Spawn();

    /// <summary>Spawns whether or not this component is enabled; the event list does not fire.</summary>
    public void Spawn()
    {
        if (Require(spawn, nameof(Spawn)) is not { } template) return;
        var copy = SceneObject.Instantiate(template, Transform.Position, Quaternion.Identity);
        if (LookAt.Alive() is { } target) copy.Transform.LookAt(target.Transform.Position);
    }
}
