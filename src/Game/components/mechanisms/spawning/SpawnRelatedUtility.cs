using System.Numerics;
using Engine.Diagnostics;
using Engine.Scenes;
using Game.shell;

namespace Game.components.mechanisms;

/// <summary>
/// Formation generators: a hexagon of named anchor objects, and shapes that fill a list of
/// positions (circle, rings, arcs, parallelogram, triangle, rectangle, half bow), plus nearest
/// and centre queries. Every position goes in through the duplicate-free add.
/// </summary>
public class SpawnRelatedUtility : Component
{
    public const float Sqrt3 = 1.7320508f;
    public const float HexSwitchRadius = 0.175f;
    public const int HexSwitchSize = 12;

    /// <summary>Parent of the hex anchors; none leaves them at the scene root.</summary>
    public Transform? parentObj;
    /// <summary>Set it and the next frame lays out the hex anchors once.</summary>
    public bool GenerateHex;
    public List<Vector3> HexPos = new();
    // the ring generator's state, kept between calls
    public float angle;
    public float _radiusmultiplier;
    public float radNew;
    public int points;
    public int _pointsmultiplier;

    protected override void OnUpdate()
    {
        if (!GenerateHex) return;
        GenHexShape(HexSwitchRadius, HexSwitchSize, HexSwitchSize, HexPos, false);
        GenerateHex = false;
    }

    /// <summary>The hex point (i, j) in the xy plane.</summary>
    public static Vector3 HexPoint(float h, int i, int j) => new(1.5f * h * i, Sqrt3 * h * (0.5f * i + j), 0f);

    /// <summary>A hexagon of 3N(N + 1) + 1 anchors "P_1", "P_2", … on the ground, N the larger of the two sizes.</summary>
    public void GenHexShape(float radius, int height, int width, List<Vector3> positions, bool isPlayer)
    {
        int n = Math.Max(width, height);
        for (int i = -n; i <= n; i++)
            for (int j = Math.Max(-n, -n - i); j <= Math.Min(n, n - i); j++)
            {
                var anchor = new SceneObject("P_" + (positions.Count + 1));
                if (parentObj.Alive() is { } parent) anchor.Transform.SetParent(parent, false);
                var at = new Vector3(1.5f * radius * j, 0f, Sqrt3 * radius * (0.5f * j + i));
                anchor.Transform.Position = at;
                Extensions.ListAdds(positions, at);
            }
    }

    /// <summary>A circle of <paramref name="Limit"/> points, <paramref name="tmpAngle"/> degrees apart from 0.</summary>
    public void GenSpiralShape(int Limit, float tmpRradius, float tmpAngle, List<Vector3> positions)
    {
        float theta = 0f;
        for (int k = 0; k < Limit; k++)
        {
            Extensions.ListAdds(positions, Polar(tmpRradius, theta));
            theta += tmpAngle;
        }
    }

    /// <summary>An arc from 90 degrees round to 270, 10 degrees a step, widening slightly; it starts over past 270.</summary>
    public void GetHalfStart(float radius, int arrowlength, List<Vector3> positions) => HalfArc(radius, arrowlength, 90f, positions);

    /// <summary>The other side: from 270 round to 450 degrees.</summary>
    public void GetHalfRightStart(float radius, int arrowlength, List<Vector3> positions) => HalfArc(radius, arrowlength, 270f, positions);

    public void GenParrallShape(float hexRadius, int mapHeight, int mapWidth, List<Vector3> positions)
    {
        for (int i = 0; i <= mapWidth; i++)
            for (int j = 0; j <= mapHeight; j++)
                Extensions.ListAdds(positions, HexPoint(hexRadius, i, j));
    }

    /// <summary>Rings of 4, 8, 16, … points; <paramref name="count"/> steps, each adding one point (two when it completes a ring).</summary>
    public void GenCircleShape(float tmpRadMul, float tmpRadNew, int count, int ptMult, List<Vector3> positions)
    {
        _radiusmultiplier = 0.15f * tmpRadMul;
        radNew = 0.03f * tmpRadMul;
        points = 4;
        _pointsmultiplier = 1;
        for (int k = 0; k < count; k++) DrawSomething(0, 0, positions);
    }

    /// <summary>One step of the ring generator: the first free slot of the current ring, or the next ring.</summary>
    public void DrawSomething(int index, int ringIndex, List<Vector3> positions)
    {
        while (true)
        {
            int n = points * _pointsmultiplier;
            angle = (angle + 360f / n) * index;
            float r = radNew * _radiusmultiplier;
            float rad = angle * MathF.PI / 180f;
            var p = new Vector3(Round2(MathF.Cos(rad) * r), Round2(MathF.Sin(rad) * r), 0f);
            if (!positions.Contains(p))
            {
                Extensions.ListAdds(positions, p);
                return;
            }
            index = Math.Clamp(index + 1, 0, n);
            angle = 0f;
            if (index != n) continue;
            _pointsmultiplier *= 2;
            _radiusmultiplier += 2f;
            ringIndex++;
            DrawSomething(0, ringIndex, positions);
            index = 0;
        }
    }

    /// <summary>The world positions of <paramref name="centerT"/> in the local space of <paramref name="allChildParent"/>.</summary>
    public void AssignMyPositions(Transform allChildParent, List<Transform> centerT, List<Vector3> localPositions)
    {
        foreach (var t in centerT)
            if (t.Alive() is not null) Extensions.ListAdds(localPositions, allChildParent.InverseTransformPoint(t.Position));
    }

    /// <summary>A triangle of hex points; then every entry of the list, old ones too, shifts by (−0.5, −0.5).</summary>
    public void GenTriShape(float hexRadius, int mapHeight, int mapWidth, List<Vector3> positions)
    {
        int n = Math.Max(mapWidth, mapHeight);
        for (int i = 0; i <= n; i++)
            for (int j = 0; j <= n - i; j++)
                Extensions.ListAdds(positions, HexPoint(hexRadius, i, j));
        for (int k = 0; k < positions.Count; k++) positions[k] -= new Vector3(0.5f, 0.5f, 0f);
    }

    /// <summary>Columns of hex points kept level; then every entry of the list shifts by −1 in x.</summary>
    public void GenRectShape(float hexRadius, int mapHeight, int mapWidth, List<Vector3> positions, Transform? parentPos)
    {
        for (int i = 0; i < mapWidth; i++)
        {
            int first = -(i / 2);
            for (int j = first; j < first + mapHeight; j++)
                Extensions.ListAdds(positions, HexPoint(hexRadius, i, j));
        }
        for (int k = 0; k < positions.Count; k++) positions[k] -= new Vector3(1f, 0f, 0f);
    }

    /// <summary>Vertical runs across a circle of radius 0.5: five main columns, then a four-column tail.</summary>
    public void GenHalfBowShape(int _arrowLen, float radius, List<Vector3> positions)
    {
        angle = 90f;
        int main = 80 * _arrowLen / 100;
        BowColumns(5, 80 * _arrowLen / 500, main % 5, positions);
        BowColumns(4, 20 * _arrowLen / 400, 20 * _arrowLen / 100 % 4, positions);
    }

    /// <summary>The centre of the smallest box around the entries.</summary>
    public Vector3 GetCenterPoint(List<Vector3> targetsMain)
    {
        if (targetsMain.Count == 0)
        {
            Log.Error("GetCenterPoint: the list of positions is empty", this);
            return Vector3.Zero;
        }
        if (targetsMain.Count == 1) return targetsMain[0];
        Vector3 min = targetsMain[0], max = targetsMain[0];
        foreach (var p in targetsMain)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min + max) * 0.5f;
    }

    public Transform? GetClosestInActiveDoll(List<Transform> ddList, Vector3 fromThis) => Closest(ddList, fromThis, active: false);

    public Transform? GetClosestActiveDoll(List<Transform> ddList, Vector3 fromThis) => Closest(ddList, fromThis, active: true);

    /// <summary>The nearest entry of the wanted activity, by squared distance; the earlier on a tie.</summary>
    public static Transform? Closest(IReadOnlyList<Transform?> list, Vector3 from, bool active)
    {
        Transform? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var t in list)
        {
            if (t.Alive() is null || t!.SceneObject.ActiveInHierarchy != active) continue;
            float d = Vector3.DistanceSquared(t.Position, from);
            if (d < bestDistance)
            {
                best = t;
                bestDistance = d;
            }
        }
        return best;
    }

    void HalfArc(float radius, int count, float start, List<Vector3> positions)
    {
        float theta = start, r = radius;
        for (int k = 0; k < count; k++)
        {
            Extensions.ListAdds(positions, Polar(r, theta));
            r += 0.001f;
            theta += 10f;
            if (theta > start + 180f) theta = start;
        }
    }

    void BowColumns(int columns, int perColumn, int firstExtra, List<Vector3> positions)
    {
        for (int column = 0; column < columns; column++)
        {
            int c = perColumn + (column == 0 ? firstExtra : 0);
            float rad = angle * MathF.PI / 180f;
            float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
            for (int k = 0; k < c; k++)
                Extensions.ListAdds(positions, new Vector3(0.5f * cos, 0.5f * sin - k * MathF.Abs(sin) / c, 0f));
            angle += 10f;
        }
    }

    static Vector3 Polar(float r, float degrees)
    {
        float rad = degrees * MathF.PI / 180f;
        return new Vector3(r * MathF.Cos(rad), r * MathF.Sin(rad), 0f);
    }

    static float Round2(float v) => MathF.Round(v, 2, MidpointRounding.ToEven);
}
