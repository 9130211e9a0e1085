using System.Numerics;
using Engine.Math;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Timing;

namespace Game.shell;

/// <summary>
/// Eases the camera, after every frame, toward the centre of the current state's targets plus
/// its offset. It holds still during the countdown and after a result.
/// </summary>
public class MtCameraSys : Component
{
    public List<CameraPropertiesStateWise> cameraProperties = new();
    public CameraState stateOfCamera;
    public Camera willMoveThis = null!;
    /// <summary>A virtual camera of the level; nothing reads it.</summary>
    public VirtualCamera? PlayCam;
    public float smoothTime = 0.5f;
    [RuntimeOnly] public Vector3 velocity;

    /// <summary>The game state lets the camera move: Splash, Play or Closed.</summary>
    public bool CanFollow => UiManager.Instance.stGame is GameState.Splash or GameState.Play or GameState.Closed;

    protected override void OnLateUpdate()
    {
        if (cameraProperties.Count == 0 || !CanFollow) return;
        if (cameraProperties[(int)stateOfCamera].targets.Count == 0) return;
        CameraStateMove(stateOfCamera);
    }

    /// <summary>The only target's position, or the centre of the box around all of them.</summary>
    public Vector3 GetCenterPoint(List<Transform> targetsMain)
    {
        if (targetsMain.Count == 1) return targetsMain[0].Position;
        var box = new Bounds(targetsMain[0].Position, Vector3.Zero);
        for (int i = 1; i < targetsMain.Count; i++) box = box.Encapsulate(targetsMain[i].Position);
        return box.Center;
    }

    /// <summary>One smoothing step toward the framing point of a state.</summary>
    public void CameraStateMove(CameraState state)
    {
        var entry = cameraProperties[(int)state];
        var goal = GetCenterPoint(entry.targets) + entry.offset;
        var t = willMoveThis.Transform;
        t.Position = MathX.SmoothDamp(t.Position, goal, ref velocity, smoothTime, Time.DeltaTime);
    }

    public void Move() => CameraStateMove(stateOfCamera);
}
