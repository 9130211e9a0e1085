using System.Numerics;
using Engine.Diagnostics;
using Engine.Math;
using Engine.Scenes;
using Engine.Tweening;

namespace Game.components.mechanisms;

/// <summary>Tracks which of its objects is nearest every frame, and can turn another object to face it.</summary>
public class getNearest : Component
{
    const float TurnTime = 0.5f;

    public List<SceneObject?> objects = new();
    /// <summary>The nearest object of the last frame.</summary>
    [RuntimeOnly] public Transform? closest;
    float distance;
    bool reportedEmpty;

    public float Distance => distance;

    protected override void OnUpdate()
    {
        if (objects.Count == 0)
        {
            // the same every frame: said once until objects come back
            if (!reportedEmpty) Log.Error("index 0 out of range: there are no objects", this);
            reportedEmpty = true;
            return;
        }
        reportedEmpty = false;
        var here = Transform.Position;
        Transform? best = null;
        float d = 0f;
        // destroyed objects drop out; ties keep the earlier object
        foreach (var o in objects)
        {
            if (o.Alive() is not { } obj) continue;
            float di = Vector3.Distance(here, obj.Transform.Position);
            if (best is null || di < d)
            {
                best = obj.Transform;
                d = di;
            }
        }
        if (best is null) return;
        closest = best;
        distance = d;
    }

    public void LookAtClosest(SceneObject? g)
    {
        Log.Info("should look", this);
        if (closest.Alive() is not { } target || g.Alive() is not { } turner) return;
        var to = target.Position - turner.Transform.Position;
        if (to.LengthSquared() < 1e-10f) return;
        turner.Transform.RotateTo(Rotations.LookRotation(to, Vector3.UnitY), TurnTime);
    }
}
