using System.Numerics;
using Engine.Scenes;
using Engine.Timing;

namespace Game.components.mechanisms;

/// <summary>
/// Packs the active direct children of its object into a disc around it (a sunflower spiral:
/// the n-th member sits at radius spacing × √n), gliding each member to its place. Put it on
/// the crowd's <c>spawnParent</c>, so members spawned at a few points spread into a crowd.
/// </summary>
public class crowdFormation : Component
{
    const float GoldenAngle = 2.39996323f;

    /// <summary>Distance between neighbouring members.</summary>
    public float spacing = 0.4f;
    /// <summary>How fast members glide to their places (per second; 0 snaps).</summary>
    public float followSpeed = 8f;

    Vector2[] slots = Array.Empty<Vector2>();
    float slotsSpacing = float.NaN;

    /// <summary>The local x and z of the n-th place.</summary>
    public Vector2 Slot(int n)
    {
        if (n >= slots.Length || slotsSpacing != spacing) Grow(n + 1);
        return slots[n];
    }

    /// <summary>Radius of the disc that <paramref name="members"/> members fill.</summary>
    public float Radius(int members) => members <= 1 ? 0f : spacing * MathF.Sqrt(members - 1);

    protected override void OnLateUpdate()
    {
        var children = Transform.Children;
        float t = followSpeed <= 0f ? 1f : 1f - MathF.Exp(-followSpeed * Time.DeltaTime);
        int n = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.SceneObject.ActiveSelf) continue;
            var slot = Slot(n++);
            var p = child.LocalPosition;
            float dx = slot.X - p.X, dz = slot.Y - p.Z;
            // settled members are left alone, so a steady crowd costs one read each
            if (dx * dx + dz * dz < 1e-6f) continue;
            child.LocalPosition = dx * dx + dz * dz < 1e-4f || t >= 1f
                ? new Vector3(slot.X, p.Y, slot.Y)
                : new Vector3(p.X + dx * t, p.Y, p.Z + dz * t);
        }
    }

    void Grow(int needed)
    {
        if (slotsSpacing != spacing)
        {
            slotsSpacing = spacing;
            slots = Array.Empty<Vector2>();
        }
        int size = System.Math.Max(needed, System.Math.Max(64, slots.Length * 2));
        int from = slots.Length;
        Array.Resize(ref slots, size);
        for (int n = from; n < size; n++)
        {
            float r = spacing * MathF.Sqrt(n);
            float a = n * GoldenAngle;
            slots[n] = new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
        }
    }
}
