using System.Numerics;
using Engine.Diagnostics;
using Engine.Events;
using Engine.Math;
using Engine.Scenes;

namespace Game.components.events;

/// <summary>
/// A leash: after every frame holds the own local position within per-axis bounds of the
/// anchor's local position, then fires distance tests.
/// </summary>
public class distanceClamp : Component
{
    public float maxXDistance;
    public float maxYDistance;
    public float maxZDistance;
    public Transform? from;
    public List<distanceComp> compares = new();

    Vector3 lastpos;

    public enum type
    {
        lessThan = 0,
        greaterThan = 1,
    }

    public class distanceComp
    {
        public float eventDistance;
        public EventList distanceEvent = new();
        public type compareType;

        public void DoCompare(Transform own, Transform from)
        {
            float d = Vector3.Distance(own.Position, from.Position);
            bool fires = compareType == type.greaterThan ? d > eventDistance : d < eventDistance;
            if (fires) distanceEvent.Invoke();
        }
    }

    protected override void OnLateUpdate()
    {
        if (Require(from, nameof(OnLateUpdate)) is not { } anchor) return;
        // both are local coordinates, each relative to its own parent
        var own = Transform.LocalPosition;
        var a = anchor.LocalPosition;
        lastpos = new Vector3(
            MathX.Clamp(own.X, a.X - maxXDistance, a.X + maxXDistance),
            MathX.Clamp(own.Y, a.Y - maxYDistance, a.Y + maxYDistance),
            MathX.Clamp(own.Z, a.Z - maxZDistance, a.Z + maxZDistance));
        Transform.LocalPosition = lastpos;
        for (int i = 0; i < compares.Count; i++) compares[i]?.DoCompare(Transform, anchor);
    }
}
