using System.Numerics;
using Engine.Scenes;
using Engine.Tweening;

namespace Game.components.mechanisms;

/// <summary>Piles the active places of a stack above a start point, one gap apart, with short moves.</summary>
public class orderStack : Component
{
    public stackMachine? stackMachine;
    public Transform? startPoint;
    public float gap = 0.5f;

    // the move started last frame for each place: a newer one replaces it rather than piling up
    Tween[] moves = Array.Empty<Tween>();

    protected override void OnLateUpdate()
    {
        if (stackMachine.Alive() is not { } stack || startPoint.Alive() is not { } start) return;
        var places = stack.stacks;
        if (moves.Length < places.Count) Array.Resize(ref moves, places.Count);
        var origin = start.Position;
        int a = 0;
        for (int i = 0; i < places.Count; i++)
        {
            var place = places[i].Alive();
            if (place is null || !place.SceneObject.ActiveSelf) continue;
            a++;
            if (moves[i].Target == place) moves[i].Kill();
            moves[i] = place.MoveTo(origin + new Vector3(0f, gap * a, 0f), 0.3f);
        }
    }
}
