using System.Numerics;
using Engine.Scenes;

namespace Game.components.placement;

/// <summary>Keeps the object's world scale at its starting local scale whatever its parents do.</summary>
public class quickFixScales : Component
{
    Vector3 Scales;

    protected override void OnStart() => Scales = Transform.LocalScale;

    protected override void OnLateUpdate() => SetGlobalScale(Transform, Scales);

    /// <summary>
    /// Gives <paramref name="t"/> the world scale <paramref name="globalScale"/>. While a parent is
    /// scaled to 0 on an axis no local scale can do that; the scale is left as it was rather than
    /// made infinite (a pop-in from 0 would otherwise break every child's pose).
    /// </summary>
    public void SetGlobalScale(Transform t, Vector3 globalScale)
    {
        var before = t.LocalScale;
        t.LocalScale = Vector3.One;
        var w = t.LossyScale;
        if (w.X == 0f || w.Y == 0f || w.Z == 0f)
        {
            t.LocalScale = before;
            return;
        }
        t.LocalScale = new Vector3(globalScale.X / w.X, globalScale.Y / w.Y, globalScale.Z / w.Z);
    }
}
