using System.Numerics;
using Engine.Diagnostics;
using Engine.Scenes;

namespace Game.components.mechanisms;

/// <summary>Moves one object between neighbouring lanes with a per-frame linear step.</summary>
public class swapMachine : Component
{
    public SceneObject? SwapObj;
    /// <summary>The lanes, left to right.</summary>
    public Transform?[] points = Array.Empty<Transform?>();
    /// <summary>The current lane (the target lane once a move starts).</summary>
    public int count;
    /// <summary>Fraction of the way added per frame.</summary>
    public float speed;
    [RuntimeOnly] public int maxCount;
    [RuntimeOnly] public Transform? From;
    [RuntimeOnly] public Transform? To;
    [RuntimeOnly] public float lerp;
    [RuntimeOnly] public bool move;

    protected override void OnStart() => maxCount = points.Length;

    public void Move(int from, int to)
    {
        if (from == to) return;
        if ((uint)from >= (uint)points.Length || (uint)to >= (uint)points.Length)
        {
            Log.Error($"Move({from}, {to}): lane out of range, there are {points.Length} lanes", this);
            return;
        }
        From = points[from];
        To = points[to];
        count = to;
        lerp = 0f;
        move = true;
    }

    public void moveRight()
    {
        if (count + 1 < maxCount) Move(count, count + 1);
    }

    public void moveleft()
    {
        if (count - 1 >= 0) Move(count, count - 1);
    }

    protected override void OnLateUpdate()
    {
        if (move)
        {
            float s = lerp + speed;
            if (s <= 1.1f) lerp = s;
            else
            {
                // a step that overshoots ends the move in the lane, not short of it
                if (SwapObj.Alive() is { } obj && To.Alive() is { } lane) obj.Transform.Position = lane.Position;
                From = null;
                To = null;
                move = false;
                lerp = 0f;
            }
        }
        if (From.Alive() is { } from && To.Alive() is { } to && SwapObj.Alive() is { } o)
            o.Transform.Position = Vector3.Lerp(from.Position, to.Position, System.Math.Clamp(lerp, 0f, 1f));
    }
}
