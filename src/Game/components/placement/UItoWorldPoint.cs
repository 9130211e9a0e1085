using System.Numerics;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.Scenes;

namespace Game.components.placement;

/// <summary>Keeps the object at the world point the main camera sees under a UI element.</summary>
public class UItoWorldPoint : Component
{
    /// <summary>Carried for the scene; the main camera is used.</summary>
    public Camera? cam;
    public SceneObject? UI;
    /// <summary>Added to the element's screen point; its z is the depth from the camera.</summary>
    public Vector3 adjustCam;

    protected override void OnUpdate()
    {
        var main = Camera.Main;
        if (main is null)
        {
            ReportMissing(nameof(OnUpdate), "the main camera");
            return;
        }
        if (Require(UI, nameof(OnUpdate)) is not { } ui) return;
        Transform.Position = main.ScreenToWorldPoint(ui.Transform.Position + adjustCam);
    }
}
