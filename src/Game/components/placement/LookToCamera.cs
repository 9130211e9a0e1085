using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

namespace Game.components.placement;

/// <summary>
/// A billboard: after every frame the forward axis points from the camera through the object.
/// Either transform may be left empty: the own transform turns, the main camera is watched.
/// </summary>
public class LookToCamera : Component
{
    public Transform? myTransform;
    public Transform? gameCameraTransform;
    Vector3 direction;

    protected override void OnLateUpdate()
    {
        var turning = myTransform.Alive() ?? Transform;
        // a level copied from a template cannot name the scene's camera, so the main one serves
        if ((gameCameraTransform.Alive() ?? Camera.Main?.Transform) is not { } camera) return;
        direction = camera.Position - turning.Position;
        if (direction.LengthSquared() > 1e-12f) turning.Forward = -direction;
    }
}
