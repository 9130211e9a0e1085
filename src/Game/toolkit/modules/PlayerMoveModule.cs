/*
 * Shifts one player object by direction, speed and time step on each physics tick that reaches the
 * module. A step needs three things at once: the move flag, a started module and a living player.
 * MovePlayer and StopPlayer only flip the flag; movePlayer, which differs from MovePlayer by one
 * capital, does the shift.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Scenes;
using Engine.Timing;

namespace Quorvel.modules;

/// <summary>Moves the player along a direction of its own axes at a fixed speed every physics step while switched on.</summary>
public class PlayerMoveModule : BaseModule
{
    public const string DisplayName = "Player Move Module";

    public enum UsedTime { deltaTime = 0, fixedDeltaTime = 1, unscaledDeltaTime = 2 }

    [ContentField] SceneObject? Player = null;
    public bool move;
    public Vector2 speedLimit;
    /// <summary>Units per second.</summary>
    public float speed;
    /// <summary>In the player's own axes.</summary>
    public Vector3 Direction;
    public UsedTime usedTime;

    public SceneObject? CurrentPlayer => Player.Alive();

    public static void CreateAsset() => MakeModule<PlayerMoveModule>(DisplayName);

    public override void StartModule() => Enable();

    public override void FixedUpdateModule() => movePlayer();

    public override void StopModule() => Disable();

    public void movePlayer()
    {
        if (!move || !moduleEnabled || Player.Alive() is not { } player) return;
        float dt = usedTime switch
        {
            UsedTime.fixedDeltaTime => Time.FixedDeltaTime,
            UsedTime.unscaledDeltaTime => Time.UnscaledDeltaTime,
            _ => Time.DeltaTime,
        };
        // Direction is not normalised, so its length scales the speed: (0, 0, 1) at speed 5 and a
        // step of 0.02 moves 0.1 units, (0, 0, 2) moves 0.2.
        player.Transform.Translate(Direction * speed * dt, Space.Self);
    }

    public void MovePlayer() => move = true;

    public void StopPlayer() => move = false;

    public void SetPlayer(SceneObject? player)
    {
        if (!moduleEnabled || player.Alive() is not { } p) return;
        Player = p;
        Log.Info(p.Name, this);
        p.Transform.Translate(Vector3.One, Space.World);
    }
}
