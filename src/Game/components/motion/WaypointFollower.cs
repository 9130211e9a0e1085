using System.Numerics;
using Engine.Diagnostics;
using Engine.Math;
using Engine.Scenes;
using Engine.Tweening;

namespace Game.components.motion;

/// <summary>
/// Runs along a fixed chain of waypoints at constant speed, turning and pitching along the
/// curve but never rolling. The runner controls pause and resume <see cref="currentPathTween"/>.
/// </summary>
public class WaypointFollower : Component
{
    /// <summary>World units per second.</summary>
    [ContentField] float speed = 5f;
    public Transform?[] wayPoints = Array.Empty<Transform?>();
    [RuntimeOnly] public Tween currentPathTween;

    Vector3[] points = Array.Empty<Vector3>();

    protected override void OnStart() => StartFollowPath();

    /// <summary>Starts the path again from where the follower is; a running one is not stopped.</summary>
    public void StartMainPath() => StartFollowPath();

    void StartFollowPath()
    {
        if (!(speed > 0f) || !float.IsFinite(speed))
        {
            Log.Error($"speed must be above 0, not {speed}", this);
            return;
        }
        if (points.Length != wayPoints.Length) points = new Vector3[wayPoints.Length];
        for (int i = 0; i < wayPoints.Length; i++)
        {
            if (wayPoints[i].Alive() is not { } w)
            {
                ReportMissing("StartFollowPath", $"wayPoints[{i}]");
                return;
            }
            points[i] = w.Position;
        }
        currentPathTween = Transform.FollowPath(points, speed, PathType.CatmullRom, PathOrientation.Full3D, 10)
            .SetSpeedBased()
            .SetEase(Ease.Linear)
            .SetLookAhead(PathOrientation.Full3D, 0.02f)
            .OnUpdate(static (Transform t) => NoRoll(t), Transform);
    }

    static void NoRoll(Transform t)
    {
        var e = t.LocalEulerAngles;
        if (e.Z != 0f) t.LocalRotation = Rotations.Euler(e.X, e.Y, 0f);
    }
}
