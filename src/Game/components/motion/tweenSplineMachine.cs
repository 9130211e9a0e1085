using System.Numerics;
using Engine.Diagnostics;
using Engine.Events;
using Engine.Math;
using Engine.Scenes;
using Engine.Tweening;

namespace Game.components.motion;

/// <summary>
/// Previews a curved jump with a row of dots and, when asked, flies along it carrying
/// <see cref="Player"/>; afterwards it rides on the player.
/// </summary>
public class tweenSplineMachine : Component
{
    const int Resolution = 10;

    /// <summary>One preview dot.</summary>
    public SceneObject? prefab;
    public int numberOfPoints = 10;
    /// <summary>Start, control point (placed by this component every frame), end.</summary>
    public Transform?[] waypoints = Array.Empty<Transform?>();
    [RuntimeOnly] public Vector3[] waypointsVector = Array.Empty<Vector3>();
    [RuntimeOnly] public SceneObject[] points = Array.Empty<SceneObject>();
    public EventList startJump = new();
    public EventList endJump = new();
    /// <summary>The jump last started by <see cref="makePath"/>.</summary>
    [RuntimeOnly] public Tween myTween;
    public SceneObject? Player;
    public bool moving;
    public float yfactor = 5f;
    public float xfactor = 2f;
    public float zfactor = 2f;

    // the curve through the present waypoints, the same one a jump would take; the dots sit on it
    readonly TweenPath preview = new();

    protected override void OnStart()
    {
        points = new SceneObject[Math.Max(0, numberOfPoints)];
        if (prefab.Alive() is { } dot)
            for (int i = 0; i < points.Length; i++)
                points[i] = SceneObject.Instantiate(dot, Transform.Position, Quaternion.Identity, Transform);
        else if (points.Length > 0)
        {
            ReportMissing(nameof(OnStart), "prefab");
            points = Array.Empty<SceneObject>();
        }
        waypointsVector = new Vector3[waypoints.Length];
        makePath();
    }

    /// <summary>Goes to the first waypoint's last known position and, while <see cref="moving"/> is set, starts the jump.</summary>
    public void makePath()
    {
        if (waypointsVector.Length == 0)
        {
            Log.Error("makePath: index out of range, there are no waypoints", this);
            return;
        }
        Transform.Position = waypointsVector[0];
        if (!moving) return;
        myTween = Transform.FollowPath(waypointsVector, 1f, PathType.CatmullRom, PathOrientation.Full3D, Resolution)
            .SetLookAhead(PathOrientation.Full3D)
            .SetEase(Ease.Linear);
        startJump.Invoke();
    }

    protected override void OnLateUpdate()
    {
        if (waypoints.Length < 3)
        {
            Log.Error($"index out of range: {waypoints.Length} waypoints, at least 3 are needed", this);
            return;
        }
        if (Require(waypoints[0], nameof(OnLateUpdate)) is not { } start
            || Require(waypoints[1], nameof(OnLateUpdate)) is not { } control
            || Require(waypoints[2], nameof(OnLateUpdate)) is not { } end) return;
        var s = start.Position;
        var e = end.Position;
        control.Position = new Vector3(e.X + (s.X - e.X) + xfactor, e.Y + yfactor, e.Z + zfactor);

        if (waypointsVector.Length != waypoints.Length) waypointsVector = new Vector3[waypoints.Length];
        for (int i = 0; i < waypoints.Length; i++)
            if (waypoints[i].Alive() is { } w) waypointsVector[i] = w.Position;

        PlaceDots();
    }

    void PlaceDots()
    {
        if (points.Length == 0) return;
        preview.Build(waypointsVector[0], waypointsVector, PathType.CatmullRom, false, Resolution);
        for (int j = 0; j < points.Length; j++)
            if (points[j].Alive() is { } dot)
                dot.Transform.Position = preview.PointAt(MathF.Min(1f, j * 0.1f));
        points[0].Alive()?.SetActive(false);
    }

    /// <summary>
    /// Lets go of the waypoints after the first, takes <see cref="Player"/> along and, when the
    /// jump lands, hands over: the player goes free and carries this machine.
    /// </summary>
    public void MovePlayer()
    {
        for (int i = 1; i < waypoints.Length; i++)
            waypoints[i].Alive()?.SetParent(null, true);
        if (Require(Player, nameof(MovePlayer)) is not { } player) return;
        player.Transform.SetParent(Transform, true);
        myTween.SetEase(Ease.OutCirc).OnComplete(static (tweenSplineMachine m) => m.Landed(), this);
    }

    void Landed()
    {
        if (Player.Alive() is { } player)
        {
            player.Transform.SetParent(null, true);
            Transform.SetParent(player.Transform, true);
        }
        endJump.Invoke();
        moving = false;
    }

    public void SetMoving(bool b) => moving = b;
}
