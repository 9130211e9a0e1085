using System.Numerics;
using Engine.Math;
using Engine.Rendering;
using Engine.Scenes;

namespace Game.components.placement;

/// <summary>
/// The playable box of a level, given by six border objects: clamps positions into it and
/// converts between world positions and shares of the box. In the editor overlay it draws the
/// box spanned by its marker objects.
/// </summary>
public class LevelBounds : Component
{
    /// <summary>The six borders; each gives one coordinate: x of left and right, z of forward and back, y of up and down.</summary>
    public class Limits
    {
        public Transform? leftBorder, rightBorder, forwardBorder, backBorder, upBorder, downBorder;
    }

    /// <summary>Markers whose box the editor overlay shows.</summary>
    public List<Transform?> limiters = new();
    public Limits allLimits = new();
    public Color colrMain = Color.Green;

    protected override void OnEditorDraw(EditorDrawing draw)
    {
        if (!HasLive(limiters)) return;
        draw.Color = colrMain;
        draw.DrawWireCube(GetCenterPoint(limiters), GetGreatestDistance(limiters));
    }

    public Vector3 GetCenterPos() => GetCenterPoint(limiters);

    /// <summary>The centre of the smallest axis-aligned box holding every live marker.</summary>
    public Vector3 GetCenterPoint(List<Transform?> targetsMain)
    {
        var box = BoxOf(targetsMain);
        return (box.min + box.max) * 0.5f;
    }

    /// <summary>The size of that box along x, y and z.</summary>
    public Vector3 GetGreatestDistance(List<Transform?> targetsMain)
    {
        var box = BoxOf(targetsMain);
        return box.max - box.min;
    }

    /// <summary><paramref name="currentPos"/> clamped into the borders on every axis.</summary>
    public Vector3 GivePosition(Vector3 currentPos) => new(
        Clamp(currentPos.X, Border(allLimits.leftBorder, "leftBorder").X, Border(allLimits.rightBorder, "rightBorder").X),
        Clamp(currentPos.Y, Border(allLimits.downBorder, "downBorder").Y, Border(allLimits.upBorder, "upBorder").Y),
        Clamp(currentPos.Z, Border(allLimits.backBorder, "backBorder").Z, Border(allLimits.forwardBorder, "forwardBorder").Z));

    /// <summary>
    /// The world point on the middle plane between left and right at a share of the box:
    /// <paramref name="drawPosition"/>.x along the depth (back to forward), .y up from the bottom.
    /// </summary>
    public Vector3 GiveWorldPos(Vector2 drawPosition)
    {
        float left = Border(allLimits.leftBorder, "leftBorder").X, right = Border(allLimits.rightBorder, "rightBorder").X;
        float down = Border(allLimits.downBorder, "downBorder").Y, up = Border(allLimits.upBorder, "upBorder").Y;
        float back = Border(allLimits.backBorder, "backBorder").Z, forward = Border(allLimits.forwardBorder, "forwardBorder").Z;
        return new Vector3((left + right) / 2f, down + drawPosition.Y * (up - down), back + drawPosition.X * (forward - back));
    }

    /// <summary>The object's share of the box: height in y, depth in z (x is always 0).</summary>
    public Vector3 provideLocalCoordinates(Transform thisTransform)
    {
        var p = thisTransform.Position;
        return new Vector3(0f,
            Share(p.Y, Border(allLimits.downBorder, "downBorder").Y, Border(allLimits.upBorder, "upBorder").Y),
            Share(p.Z, Border(allLimits.backBorder, "backBorder").Z, Border(allLimits.forwardBorder, "forwardBorder").Z));
    }

    /// <summary>Keeps <paramref name="t"/> inside the borders: its position clamped by <see cref="GivePosition"/>.</summary>
    public void KeepInside(Transform? t)
    {
        if (t.Alive() is { } inside) inside.Position = GivePosition(inside.Position);
    }

    // below the first bound gives the first, else above the second gives the second
    static float Clamp(float value, float first, float second) =>
        value < first ? first : value > second ? second : value;

    // a box flat on an axis has no share to give there: every point of it sits at the start
    static float Share(float value, float from, float to) => to == from ? 0f : (value - from) / (to - from);

    static Vector3 Border(Transform? border, string name) =>
        border.Alive()?.Position ?? throw new InvalidOperationException($"allLimits.{name} is missing");

    static bool HasLive(List<Transform?> markers)
    {
        foreach (var m in markers)
            if (m.Alive() is not null) return true;
        return false;
    }

    static (Vector3 min, Vector3 max) BoxOf(List<Transform?> markers)
    {
        if (!HasLive(markers)) throw new ArgumentOutOfRangeException(nameof(markers), "the list holds no marker");
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var m in markers)
        {
            if (m.Alive() is not { } t) continue;
            min = Vector3.Min(min, t.Position);
            max = Vector3.Max(max, t.Position);
        }
        return (min, max);
    }
}
