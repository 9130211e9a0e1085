using System.Numerics;
using Engine.Diagnostics;
using Engine.Math;
using Engine.Scenes;
using Engine.Timing;

/// <summary>
/// Moves one obstacle every frame by the shared motion phase. Every bridge steps the one phase,
/// so n bridges move it n steps per frame, each turning its own direction at the bounds.
/// </summary>
public class ObstacleModuleBridge : Component
{
    ObstacleModule? _listener;
    /// <summary>The motion phase shared by every bridge; 0.1 when the app starts, kept across scene loads.</summary>
    public static float slider = 0.1f;
    Vector3 intiPos;
    Vector3 intiRot;
    bool backForth;
    SceneObject? ObjectToMove;
    // the spin's angles, kept here: angles read back from a rotation may come in another but equal form
    Vector3 spun;
    bool retired;

    public void Initialize(ObstacleModule module)
    {
        _listener = module;
        if (module.effectTransformOf == ObstacleModule.RotateAround.Itself) ObjectToMove = SceneObject;
        else if (Transform.ChildCount > 0) ObjectToMove = Transform.GetChild(0).SceneObject;
        else
        {
            Log.Info(SceneObject + " must have a child", this);
            ObjectToMove = null;
            return;
        }
        intiPos = ObjectToMove.Transform.LocalPosition;
        intiRot = ObjectToMove.Transform.EulerAngles;
        spun = intiRot;
    }

    internal bool Serves(ObstacleModule module) => !retired && _listener == module;

    internal void Retire() => retired = true;

    protected override void OnUpdate()
    {
        if (retired || _listener.Alive() is not { } m || ObjectToMove.Alive() is not { } target) return;
        float t = MathX.Clamp01(slider);
        float step;
        var tf = target.Transform;
        switch (m.movementType)
        {
            case ObstacleModule.MovementType.moveLeftRight:
                if (m.move) tf.LocalPosition = new Vector3(Lerp(intiPos.X - m.MaxLeftRight.X, intiPos.X + m.MaxLeftRight.Y, t), intiPos.Y, intiPos.Z);
                step = m.leftRightSpeed;
                break;
            case ObstacleModule.MovementType.moveUpDown:
                if (m.move) tf.LocalPosition = new Vector3(intiPos.X, Lerp(intiPos.Y - m.MaxUpDown.X, intiPos.Y + m.MaxUpDown.Y, t), intiPos.Z);
                step = m.upDownSpeed;
                break;
            case ObstacleModule.MovementType.partialRotate:
                // swings between the start and the start turned by the offset, axis by axis
                if (m.move) tf.EulerAngles = Vector3.Lerp(intiRot, intiRot + m.RotateDirection, t);
                step = m.rotateSpeed * Time.DeltaTime;
                break;
            case ObstacleModule.MovementType.fullRotate:
                if (m.move)
                {
                    spun += m.RotateDirection;
                    tf.EulerAngles = spun;
                }
                step = m.rotateSpeed;
                break;
            default:
                Log.Info("none", this);
                return;
        }
        if (backForth)
        {
            slider += step;
            if (slider >= 1f) backForth = false;
        }
        else
        {
            slider -= step;
            if (slider <= 0f) backForth = true;
        }
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
