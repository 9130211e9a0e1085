using System.Numerics;
using Engine.Scenes;
using Engine.Timing;

namespace Game.components.placement;

/// <summary>Moves the object at a constant speed along a direction in its own axes.</summary>
public class quickMove : Component
{
    public Vector3 Direction;
    public float speed;
    public bool move;

    protected override void OnUpdate()
    {
        if (move) Transform.Translate(Direction * speed * Time.DeltaTime, Space.Self);
    }

    public void SetMove(bool b) => move = b;
}
