using System.Numerics;
using Engine.Scenes;
using Engine.Tweening;

namespace Game.components.placement;

/// <summary>Turns the object to one of four fixed world headings, the shortest way.</summary>
public class quickAlign : Component
{
    /// <summary>Seconds of each turn.</summary>
    public float speedFactor = 0.5f;

    public void AlignRight() => Align(90f);
    public void AlignLeft() => Align(-90f);
    public void AlignUp() => Align(0f);
    public void AlignDown() => Align(180f);

    void Align(float heading) => Transform.RotateTo(new Vector3(0f, heading, 0f), speedFactor);
}
