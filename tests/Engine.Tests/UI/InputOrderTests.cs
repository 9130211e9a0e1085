using System.Numerics;
using Engine.Hosting;
using Engine.Math;
using Engine.Physics;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// The input phase in its order: virtual buttons, then UI events, then pointer hooks on
/// objects. A UI handler reads this frame's buttons, and a pointer hook on an object under a
/// UI element still runs, after the UI has taken the press and knows what it is over.
/// </summary>
public class InputOrderTests : UiTestHost, IDisposable
{
    static readonly List<string> heard = new();

    sealed class UiPress : Component, IUiPressHandler
    {
        public void OnUiPress(PointerData p) => heard.Add($"ui press, Fire1 down {Engine.Input.Input.GetButtonDown("Fire1")}");
    }

    sealed class ObjectPress : Component
    {
        protected internal override void OnPointerDown() =>
            heard.Add($"object down, over UI {UiSystem.Current!.Events.IsPointerOverUI()}");
    }

    public InputOrderTests() => heard.Clear();

    public new void Dispose()
    {
        PointerHits.RaySource = null;
        base.Dispose();
    }

    [Fact]
    public void Buttons_advance_first_then_the_ui_takes_the_press_then_the_object_under_it_hears_it()
    {
        PointerHits.RaySource = static _ => new Ray(new Vector3(0, 10, 0), -Vector3.UnitY);
        var box = new SceneObject("box");
        box.AddComponent<BoxCollider>();
        box.AddComponent<ObjectPress>();
        var canvas = MakeCanvas("hud");
        Make<Image>("button", canvas, 220, 430, 100, 100).SceneObject.AddComponent<UiPress>();

        host.Frame();
        Down(270, 480);

        Assert.Equal(new[] { "ui press, Fire1 down True", "object down, over UI True" }, heard);
    }

    [Fact]
    public void The_frame_loop_runs_the_input_phases_in_that_order()
    {
        var order = new List<FramePhase>();
        foreach (var phase in new[] { FramePhase.PointerHits, FramePhase.UiEvents, FramePhase.VirtualButtons })
            host.AddSystem(phase, () => order.Add(phase));
        host.Frame();
        Assert.Equal(new[] { FramePhase.VirtualButtons, FramePhase.UiEvents, FramePhase.PointerHits }, order);
    }
}
