using System.Numerics;
using Engine.Diagnostics;
using Engine.Events;
using Engine.Math;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tweening;
using Game.components.events;
using Game.components.mechanisms;

namespace Game.components.motion;

/// <summary>Sends an object along the waypoints of <see cref="path"/>, turning it to look ahead.</summary>
public class tweenPath : myTween
{
    public SceneObject? Player;
    public SceneObject?[] path = Array.Empty<SceneObject?>();
    public float duration = 1f;
    public PathType pathType = PathType.Linear;
    public PathOrientation pathMode = PathOrientation.None;
    /// <summary>Colour of the path in the editor overlay.</summary>
    public Color color = Color.Yellow;
    [ContentField] int resolution = 10;
    /// <summary>How far ahead the mover looks, as a fraction of the path.</summary>
    public float lookAtSensitivity = 0.1f;
    public EventList startEvent = new();
    public EventList EndEvent = new();

    Vector3[] waypoints = Array.Empty<Vector3>();

    /// <summary>Makes <paramref name="g"/> the mover and, when idle, sends it along the path.</summary>
    public void FollowPath(SceneObject? g)
    {
        Player = g;
        startEvent.Invoke();
        if (IsBusy) return;
        const string op = "FollowPath";
        if (Missing(Player, "the object to move", op) || !ReadWaypoints(op)) return;
        var t = Player!.Transform.FollowPath(waypoints.AsSpan(0, path.Length), duration, pathType, pathMode, resolution)
            .SetLookAhead(pathMode, lookAtSensitivity);
        Track(t, EndEvent);
    }

    public void FollowPath(tagHitMachine? TM)
    {
        if (Missing(TM, "the tagHitMachine", "FollowPath(tagHitMachine)")) return;
        FollowPath(TM!.theObjectHit);
    }

    public void FollowPath(customListenerEvent? L)
    {
        if (Missing(L, "the customListenerEvent", "FollowPath(customListenerEvent)")) return;
        FollowPath(L!.itemHere);
    }

    bool ReadWaypoints(string operation)
    {
        if (path.Length == 0)
        {
            Log.Error($"{operation}: the path has no waypoints", this);
            return false;
        }
        if (waypoints.Length < path.Length) waypoints = new Vector3[path.Length];
        for (int i = 0; i < path.Length; i++)
        {
            // the name of a missing waypoint is only made when one is missing: this runs on every hit
            if (path[i].Alive() is not { } point)
            {
                ReportMissing(operation, $"waypoint {i}");
                return false;
            }
            waypoints[i] = point.Transform.Position;
        }
        return true;
    }

    protected override void OnEditorDraw(EditorDrawing draw)
    {
        draw.Color = color;
        for (int i = 1; i < path.Length; i++)
            if (path[i - 1].Alive() is { } a && path[i].Alive() is { } b)
                draw.DrawLine(a.Transform.Position, b.Transform.Position);
    }
}
