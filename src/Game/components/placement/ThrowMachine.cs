/*
 * Pushes one rigid body in two ways that share Force: Throw overwrites it with the counter's
 * value, while ThrowDown uses whatever value it holds, and both stop without pushing when Body
 * finds none.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Events;
using Engine.Math;
using Engine.Physics;
using Engine.Scenes;
using Game.components.events;

namespace Game.components.placement;

/// <summary>Pushes an object's rigid body away from a point, as hard as a counter says.</summary>
public class ThrowMachine : Component
{
    public SceneObject? ToThrow;
    /// <summary>The push points from here to <see cref="ToThrow"/>.</summary>
    public Transform? Direction;
    public EventList throwEvent = new();
    public countManager? count;
    public float Force;

    public void Throw()
    {
        if (Require(count, nameof(Throw)) is not { } c) return;
        // Stored before the body and Direction checks, so a throw that stops at either still
        // changes the force of a later ThrowDown.
        Force = c.counter;
        if (Body("Throw") is not { } body) return;
        if (Require(Direction, nameof(Throw)) is not { } from) return;
        var away = MathX.SafeNormalize(body.Transform.Position - from.Position);
        // A kinematic body ignores forces, so this must come before the push; nothing here turns
        // it back.
        body.isKinematic = false;
        body.AddForce(away * Force, ForceMode.Force);
        throwEvent.Invoke();
    }

    public void ThrowDown()
    {
        if (Body("ThrowDown") is not { } body) return;
        body.isKinematic = false;
        // Force keeps its sign along y: -20 pushes down, 20 pushes up.
        body.AddForce(new Vector3(0f, Force, 0f), ForceMode.Force);
    }

    public void ThrowForce(float f) => Force = f;

    RigidBody? Body(string operation)
    {
        if (ToThrow.Alive()?.GetComponent<RigidBody>().Alive() is { } body) return body;
        Log.Error($"{operation}: ToThrow has no rigid body", this);
        return null;
    }
}
