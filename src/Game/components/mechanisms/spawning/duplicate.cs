using System.Numerics;
using Engine.Scenes;
using Game.components.events;

namespace Game.components.mechanisms;

/// <summary>DoEvent copies this object to its local position plus <see cref="offset"/>, taken as a world position.</summary>
public class duplicate : customEvent
{
    public Vector3 offset;

    public override void DoEvent() => Duplicate();

    /// <summary>Duplicates whether or not this component is enabled; the event list does not fire.</summary>
    public void Duplicate() =>
        SceneObject.Instantiate(SceneObject, Transform.LocalPosition + offset, Quaternion.Identity);
}
