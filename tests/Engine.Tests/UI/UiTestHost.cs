using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// A 540 x 960 headless host whose canvases have one unit per pixel, with helpers to build
/// elements at pixel rectangles and to drive the scripted mouse in pixels.
/// </summary>
public abstract class UiTestHost : IDisposable
{
    protected const int W = 540, H = 960;
    protected readonly HeadlessPlatform platform;
    protected readonly GameHost host;

    protected UiTestHost()
    {
        platform = new HeadlessPlatform(1f / 60f, null, W, H);
        host = new GameHost(platform);
    }

    public void Dispose() => host.Dispose();

    protected UiEventSystem Events => UiSystem.Of(host)!.Events;

    protected Canvas MakeCanvas(string name, int order = 0)
    {
        var c = new SceneObject(name).AddComponent<Canvas>();
        c.SortingOrder = order;
        return c;
    }

    /// <summary>An element whose rectangle is (x, y, w, h) in the parent's pixels from its bottom left.</summary>
    protected static T Make<T>(string name, Component parent, float x, float y, float w, float h) where T : Component, new() =>
        Make<T>(name, parent.SceneObject, x, y, w, h);

    protected static T Make<T>(string name, SceneObject parent, float x, float y, float w, float h) where T : Component, new()
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        var r = o.AddComponent<UiRect>();
        r.AnchorMin = r.AnchorMax = Vector2.Zero;
        r.Pivot = Vector2.Zero;
        r.SizeDelta = new Vector2(w, h);
        r.AnchoredPosition = new Vector2(x, y);
        return o.GetComponent<T>() ?? o.AddComponent<T>();
    }

    double next => platform.Now + platform.FrameTime * 0.5;

    /// <summary>Runs one frame with the mouse moved to a pixel, pressed or released there.</summary>
    protected void Pointer(PointerAction action, float x, float y)
    {
        platform.Schedule(new PointerEvent(next, action, x / W, y / H));
        host.Frame();
    }

    protected void Down(float x, float y) => Pointer(PointerAction.Down, x, y);
    protected void Move(float x, float y) => Pointer(PointerAction.Move, x, y);
    protected void Up(float x, float y) => Pointer(PointerAction.Up, x, y);

    /// <summary>Runs a path like "d 10 10; m 20 10; u 20 10", one frame per step.</summary>
    protected void Path(string steps)
    {
        foreach (var raw in steps.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var p = raw.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            float x = float.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture);
            float y = float.Parse(p[2], System.Globalization.CultureInfo.InvariantCulture);
            Pointer(p[0] switch { "d" => PointerAction.Down, "m" => PointerAction.Move, "u" => PointerAction.Up, _ => throw new ArgumentException(raw) }, x, y);
        }
    }
}
