using System.Numerics;
using Engine.Math;
using Engine.Scenes;
using Engine.Timing;

namespace Game.components.mechanisms;

/// <summary>
/// Packs the active direct children of its object into a disc around it (a sunflower spiral:
/// the n-th member sits at radius spacing × √n), gliding each member to its place. Put it on
/// the crowd's <c>spawnParent</c>, so members spawned at a few points spread into a crowd.
/// With a <see cref="track"/>, a disc wider than the room to either side of the track's middle
/// line is squeezed sideways on that side and drawn out along the run, so the crowd stays
/// between the rails. The object's sideways axis is taken to be the track's.
/// </summary>
public class crowdFormation : Component
{
    const float GoldenAngle = 2.39996323f;
    const float MaxStretch = 3f;

    /// <summary>Distance between neighbouring members.</summary>
    public float spacing = 0.4f;
    /// <summary>How fast members glide to their places (per second; 0 snaps).</summary>
    public float followSpeed = 8f;
    /// <summary>An object on the track's middle line, such as the one the path carries; none leaves the disc round.</summary>
    public Transform? track;
    /// <summary>How far from the middle line a member may stand, sideways.</summary>
    public float halfWidth = 4.5f;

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
        var squeeze = Squeeze(children, out float minX, out float maxX);
        int n = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.SceneObject.ActiveSelf) continue;
            var slot = Slot(n++);
            slot = new Vector2(slot.X * (slot.X < 0f ? squeeze.X : squeeze.Y), slot.Y * squeeze.Z);
            var p = child.LocalPosition;
            float dx = slot.X - p.X, dz = slot.Y - p.Z;
            // settled members are left alone, so a steady crowd costs one read each
            if (dx * dx + dz * dz < 1e-6f) continue;
            // a member on its way never crosses a rail either
            child.LocalPosition = dx * dx + dz * dz < 1e-4f || t >= 1f
                ? new Vector3(slot.X, p.Y, slot.Y)
                : new Vector3(MathX.Clamp(p.X + dx * t, minX, maxX), p.Y, p.Z + dz * t);
        }
    }

    /// <summary>Sideways scales of the disc's left and right halves and the stretch along the run that the track leaves room for.</summary>
    Vector3 Squeeze(IReadOnlyList<Transform> children, out float minX, out float maxX)
    {
        minX = float.NegativeInfinity;
        maxX = float.PositiveInfinity;
        if (track.Alive() is not { } line) return Vector3.One;
        float offset = line.InverseTransformPoint(Transform.Position).X;
        minX = -halfWidth - offset;
        maxX = halfWidth - offset;
        int members = 0;
        for (int i = 0; i < children.Count; i++)
            if (children[i].SceneObject.ActiveSelf) members++;
        float radius = Radius(members);
        if (radius <= 0f) return Vector3.One;
        float left = MathX.Clamp((halfWidth + offset) / radius, 0f, 1f);
        float right = MathX.Clamp((halfWidth - offset) / radius, 0f, 1f);
        // what the sides lose the run gains, so the crowd keeps about its density
        float along = MathF.Min(MaxStretch, 2f / MathF.Max(left + right, 1e-3f));
        return new Vector3(left, right, along);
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
