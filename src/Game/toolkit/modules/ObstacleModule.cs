using System.Numerics;
using Engine.Scenes;
using Quorvel.modules;

/// <summary>Makes its obstacles move left and right, up and down, swing or spin, through a bridge on each.</summary>
public class ObstacleModule : BaseModule
{
    public const string DisplayName = "Obstacle Module";

    public enum RotateAround { Itself = 0, Child = 1 }

    public enum MovementType { moveLeftRight = 0, moveUpDown = 1, partialRotate = 2, fullRotate = 3 }

    public RotateAround effectTransformOf;
    public MovementType movementType;
    public SceneObject?[] Obstacles = Array.Empty<SceneObject?>();
    /// <summary>When false the phase still runs but nothing moves.</summary>
    public bool move;
    /// <summary>x: distance to the left, y: distance to the right of the start.</summary>
    public Vector2 MaxLeftRight;
    public float leftRightSpeed;
    /// <summary>x: distance down, y: distance up.</summary>
    public Vector2 MaxUpDown;
    public float upDownSpeed;
    /// <summary>Degrees: the swing's offset from the start, or the spin's step per frame.</summary>
    public Vector3 RotateDirection;
    public float rotateSpeed;

    public static void CreateAsset() => MakeModule<ObstacleModule>(DisplayName);

    public override void StartModule()
    {
        Enable();
        AssignBridge();
    }

    public override void UpdateModule() { }

    public override void StopModule()
    {
        RemoveBridge();
        Disable();
    }

    public void AssignBridge()
    {
        if (!moduleEnabled || Obstacles is null) return;
        foreach (var o in Obstacles)
            if (o.Alive() is { } obstacle) obstacle.AddComponent<ObstacleModuleBridge>().Initialize(this);
    }

    public void RemoveBridge()
    {
        if (!moduleEnabled || Obstacles is null) return;
        foreach (var o in Obstacles)
        {
            if (o.Alive() is not { } obstacle) continue;
            foreach (var bridge in obstacle.GetComponents<ObstacleModuleBridge>())
            {
                if (!bridge.Serves(this)) continue;
                bridge.Retire();
                SceneObject.Destroy(bridge);
                break;
            }
        }
    }
}
