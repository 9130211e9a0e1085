using System.Numerics;
using Engine.Events;
using Engine.Scenes;

namespace Game.components.events;

/// <summary>Compares the object's position with the last frame's and fires direction lists.</summary>
public class velocityChecker : Component
{
    // below this distance two positions count as the same
    const float SameDistance = 0.00001f;

    [RuntimeOnly] public Vector3 lastPos;
    /// <summary>-1, 0 or 1; with a diagonal move the z direction wins.</summary>
    [RuntimeOnly] public float dir;

    public EventList ifVelocitySame = new();
    public EventList ifVelocityChanged = new();
    public EventList movingLeft = new();
    public EventList movingRight = new();
    public EventList movingUp = new();
    public EventList movingDown = new();

    protected override void OnEnable() => lastPos = Transform.Position;

    protected override void OnLateUpdate()
    {
        var pos = Transform.Position;
        if (Vector3.DistanceSquared(pos, lastPos) >= SameDistance * SameDistance)
        {
            ifVelocityChanged.Invoke();
            if (pos.X < lastPos.X) { movingLeft.Invoke(); dir = -1; }
            if (pos.X > lastPos.X) { movingRight.Invoke(); dir = 1; }
            if (pos.Z < lastPos.Z) { movingDown.Invoke(); dir = -1; }
            if (pos.Z > lastPos.Z) { movingUp.Invoke(); dir = 1; }
        }
        else
        {
            ifVelocitySame.Invoke();
            dir = 0;
        }
        lastPos = pos;
    }
}
