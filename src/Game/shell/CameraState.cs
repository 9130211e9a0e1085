namespace Game.shell;

/// <summary>Which entry of <see cref="MtCameraSys.cameraProperties"/> the camera frames.</summary>
public enum CameraState
{
    NormalCamera = 0,
    AngelCamera = 1,
    DevilCamera = 2,
}
