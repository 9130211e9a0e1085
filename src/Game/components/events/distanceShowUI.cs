using System.Numerics;
using Engine.Diagnostics;
using Engine.Math;
using Engine.Scenes;

namespace Game.components.events;

/// <summary>A progress marker: sits on the line from start to end at the distanceShow's fraction.</summary>
public class distanceShowUI : Component
{
    public distanceShow? distance;
    public Transform? start;
    public Transform? end;

    protected override void OnUpdate()
    {
        var source = distance.Alive();
        var from = start.Alive();
        var to = end.Alive();
        if (source is null || from is null || to is null)
        {
            Log.Error($"distanceShowUI has no {(source is null ? "distance" : from is null ? "start" : "end")}", this);
            return;
        }
        Transform.Position = Vector3.Lerp(from.Position, to.Position, MathX.Clamp01(source.Completed));
    }
}
