using System.Numerics;
using Engine.Diagnostics;
using Engine.Events;
using Engine.Scenes;

namespace Game.components.mechanisms;

/// <summary>
/// Lays a formation out from content: runs one generator of a <see cref="SpawnRelatedUtility"/>
/// into <see cref="positions"/> and places a copy of <see cref="template"/> at each, in this
/// object's space. Flat shapes lie on this object's xz plane; the hexagon always does.
/// </summary>
public class formationMaker : Component
{
    public enum Shape { Hex, Circle, Rings, HalfLeft, HalfRight, Parallelogram, Triangle, Rectangle, HalfBow, Anchors }

    /// <summary>The generator (and its ring state); none uses the one on this object.</summary>
    public SpawnRelatedUtility? utility;
    public Shape shape = Shape.Circle;
    /// <summary>Hex and shape radius; the ring size factor for rings.</summary>
    public float radius = 1f;
    public int width = 2;
    public int height = 2;
    /// <summary>Points of a circle or an arc, steps of the rings, length of a half bow.</summary>
    public int count = 8;
    /// <summary>Degrees between the points of a circle.</summary>
    public float step = 45f;
    /// <summary>The anchors whose places an Anchors formation takes.</summary>
    public List<Transform> anchors = new();
    /// <summary>Shapes made in the xy plane are laid on the xz plane.</summary>
    public bool flat = true;
    /// <summary>Factor on every generated position.</summary>
    public float spacing = 1f;
    public SceneObject? template;
    /// <summary>Parent of the copies; none puts them under this object.</summary>
    public Transform? parent;
    public bool spawnOnStart;
    [RuntimeOnly] public List<Vector3> positions = new();
    [RuntimeOnly] public List<Transform> spawned = new();
    /// <summary>Fired with every copy placed.</summary>
    public EventList<SceneObject> spawnedEvent = new();
    /// <summary>Fired with the copy a nearest query found.</summary>
    public EventList<SceneObject> found = new();

    protected override void OnStart()
    {
        if (spawnOnStart) Spawn();
    }

    /// <summary>Fills <see cref="positions"/> afresh with the shape; false (and logged) when it makes none.</summary>
    public bool Generate()
    {
        positions.Clear();
        var u = utility.Alive() ?? SceneObject.GetComponent<SpawnRelatedUtility>() ?? SceneObject.AddComponent<SpawnRelatedUtility>();
        switch (shape)
        {
            case Shape.Hex: u.GenHexShape(radius, height, width, positions, false); break;
            case Shape.Circle: u.GenSpiralShape(count, radius, step, positions); break;
            case Shape.Rings: u.GenCircleShape(radius, 0f, count, 0, positions); break;
            case Shape.HalfLeft: u.GetHalfStart(radius, count, positions); break;
            case Shape.HalfRight: u.GetHalfRightStart(radius, count, positions); break;
            case Shape.Parallelogram: u.GenParrallShape(radius, height, width, positions); break;
            case Shape.Triangle: u.GenTriShape(radius, height, width, positions); break;
            case Shape.Rectangle: u.GenRectShape(radius, height, width, positions, Transform); break;
            case Shape.HalfBow: u.GenHalfBowShape(count, radius, positions); break;
            case Shape.Anchors:
                if (anchors.Count == 0) Log.Error("the Anchors formation has an empty anchors list", this);
                else u.AssignMyPositions(Transform, anchors, positions);
                break;
        }
        if (positions.Count > 0) return true;
        if (shape != Shape.Anchors || anchors.Count > 0)
            Log.Error($"the {shape} formation made no positions: width {width}, height {height}, count {count}", this);
        return false;
    }

    /// <summary>Generates the formation and places a copy of <see cref="template"/> at every position.</summary>
    public void Spawn()
    {
        if (Require(template, nameof(Spawn)) is not { } t) return;
        if (!Generate()) return;
        var under = parent.Alive() ?? Transform;
        foreach (var p in positions)
        {
            var copy = SceneObject.Instantiate(t, WorldOf(p), Transform.Rotation, under);
            spawned.Add(copy.Transform);
            spawnedEvent.Invoke(copy);
        }
    }

    /// <summary>Removes the copies placed so far.</summary>
    public void Clear()
    {
        foreach (var s in spawned)
            if (s.Alive() is not null) SceneObject.Destroy(s.SceneObject);
        spawned.Clear();
    }

    /// <summary>Moves <paramref name="g"/> to the centre of the formation.</summary>
    public void CenterOn(SceneObject? g)
    {
        if (g.Alive() is null) return;
        if (positions.Count == 0 && !Generate()) return;
        var u = utility.Alive() ?? SceneObject.GetComponent<SpawnRelatedUtility>()!;
        g!.Transform.Position = WorldOf(u.GetCenterPoint(positions));
    }

    /// <summary>Fires <see cref="found"/> with the active copy nearest to <paramref name="from"/>, if any.</summary>
    public void NearestActive(SceneObject? from) => Send(from, active: true);

    /// <summary>Fires <see cref="found"/> with the inactive copy nearest to <paramref name="from"/>, if any.</summary>
    public void NearestInactive(SceneObject? from) => Send(from, active: false);

    void Send(SceneObject? from, bool active)
    {
        if (from.Alive() is null) return;
        if (SpawnRelatedUtility.Closest(spawned, from!.Transform.Position, active) is { } t) found.Invoke(t.SceneObject);
    }

    Vector3 WorldOf(Vector3 p)
    {
        bool planar = shape is not (Shape.Hex or Shape.Anchors);
        var local = (flat && planar ? new Vector3(p.X, 0f, p.Y) : p) * spacing;
        return Transform.TransformPoint(local);
    }
}
