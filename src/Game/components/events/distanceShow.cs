using System.Numerics;
using Engine.Diagnostics;
using Engine.Math;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

namespace Game.components.events;

/// <summary>
/// Publishes progress from the start point towards endObj as a fraction, or, with a text,
/// the whole units between the start point and a moving endObj (a distance run).
/// </summary>
public class distanceShow : Component
{
    Vector3 start;
    Vector3 end;
    public Transform? endObj;
    float finalDistance;
    float distanceTravelled;
    /// <summary>A 0..1 fraction without texts; whole units from the start to endObj with one.</summary>
    [RuntimeOnly] public float Completed;
    public UiText? text;
    public TextMesh? textMesh;

    readonly CachedNumberText readout = new(" m");

    protected override void OnStart()
    {
        start = Transform.Position;
        if (Require(endObj, nameof(OnStart)) is not { } target) return;
        end = target.Position;
        finalDistance = Vector3.Distance(start, end);
    }

    protected override void OnUpdate()
    {
        distanceTravelled = Vector3.Distance(start, Transform.Position);
        Completed = finalDistance > 0f ? MathX.Clamp01(distanceTravelled / finalDistance) : 0f;

        var ui = text.Alive();
        var mesh = textMesh.Alive();
        if (ui is null && mesh is null) return;
        if (Require(endObj, nameof(OnUpdate)) is not { } target) return;
        Completed = MathF.Floor(Vector3.Distance(start, target.Position));
        var shown = readout.For(Completed);
        if (ui is not null) ui.Text = shown;
        if (mesh is not null) mesh.text = shown;
    }
}
