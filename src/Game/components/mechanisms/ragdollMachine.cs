/*
 * Sets one physics switch across a list of body parts, looking up the component on each part at
 * every call. Both methods walk the list in order and stop at the first part that is dead or lacks
 * the component.
 */
using Engine.Diagnostics;
using Engine.Physics;
using Engine.Scenes;

namespace Game.components.mechanisms;

/// <summary>Switches the rigid bodies or the colliders of a set of body parts together.</summary>
public class ragdollMachine : Component
{
    public SceneObject?[] parts = Array.Empty<SceneObject?>();

    public void SetKinematic(bool b)
    {
        for (int i = 0; i < parts.Length; i++)
        {
            if (parts[i].Alive()?.GetComponent<RigidBody>() is not { } body)
            {
                // Parts before i keep the new value and later ones their old one.
                Log.Error($"SetKinematic: part {i} has no rigid body", this);
                return;
            }
            body.isKinematic = b;
        }
    }

    public void SetCollider(bool b)
    {
        for (int i = 0; i < parts.Length; i++)
        {
            if (parts[i].Alive()?.GetComponent<Collider>() is not { } collider)
            {
                Log.Error($"SetCollider: part {i} has no collider", this);
                return;
            }
            collider.Enabled = b;
        }
    }
}
