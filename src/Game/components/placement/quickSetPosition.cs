using Engine.Diagnostics;
using Engine.Scenes;
using Game.components.mechanisms;

namespace Game.components.placement;

/// <summary>Snaps to another object, attaches to a tag-hit object, or lets go of its parent.</summary>
public class quickSetPosition : Component
{
    /// <summary>Goes to <paramref name="T"/>'s world position; <paramref name="T"/> ends up last among its siblings.</summary>
    public void SetPositionTo(Transform? T)
    {
        if (Require(T, nameof(SetPositionTo)) is not { } target) return;
        var parent = target.Parent;
        target.SetParent(null, true);
        Transform.Position = target.Position;
        target.SetParent(parent, true);
    }

    /// <summary>Becomes a child of the machine's hit object, keeping its world pose; with no machine, detaches.</summary>
    public void SetParent(tagHitMachine? T)
    {
        if (T.Alive() is null)
        {
            Transform.SetParent(null, true);
            return;
        }
        if (T!.theObjectHit.Alive() is not { } hit)
        {
            Log.Error("SetParent: the tagHitMachine has not hit anything", this);
            return;
        }
        Transform.SetParent(hit.Transform, true);
    }

    /// <summary>Detaches unless the parent carries tag <paramref name="s"/>.</summary>
    public void SetParentNull(string? s)
    {
        var parent = Transform.Parent;
        if (parent is not null && parent.SceneObject.Tag != s) Transform.SetParent(null, true);
    }
}
