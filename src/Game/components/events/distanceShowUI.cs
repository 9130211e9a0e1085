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
        if (Require(distance, nameof(OnUpdate)) is not { } source
            || Require(start, nameof(OnUpdate)) is not { } from
            || Require(end, nameof(OnUpdate)) is not { } to) return;
        Transform.Position = Vector3.Lerp(from.Position, to.Position, MathX.Clamp01(source.Completed));
    }
}
