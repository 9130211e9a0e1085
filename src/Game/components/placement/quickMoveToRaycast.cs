using System.Numerics;
using Engine.Diagnostics;
using Engine.Events;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;

namespace Game.components.placement;

/// <summary>While the pointer is held, puts <see cref="G"/> where the pointer's ray meets the scene.</summary>
public class quickMoveToRaycast : Component
{
    public SceneObject? G;
    Vector3 pos;
    public EventList hitEvent = new();
    /// <summary>Carried for the scene; nothing fires it.</summary>
    public EventList LetGOEvent = new();
    /// <summary>Tags whose hits move <see cref="G"/> without firing <see cref="hitEvent"/>.</summary>
    public List<string> excludeTarget = new();


    protected override void OnUpdate()
    {
        if (!Input.GetMouseButton(0)) return;
        var cam = Camera.Main;
        if (cam is null)
        {
            ReportMissing(nameof(OnUpdate), "the main camera");
            return;
        }
        if (!Physics.Raycast(cam.ScreenPointToRay(Input.MousePosition), out var hit)) return;
        if (!excludeTarget.Contains(hit.SceneObject.Tag)) hitEvent.Invoke();
        pos = hit.Point;
        if (Require(G, nameof(OnUpdate)) is { } g) g.Transform.Position = pos;
    }
}
