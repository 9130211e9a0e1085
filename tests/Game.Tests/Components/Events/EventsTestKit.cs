using Engine.Diagnostics;
using Engine.Events;
using Engine.Scenes;
using Engine.Timing;

namespace Game.Tests.Components.Events;

/// <summary>Counts the firings of event lists and the scaled times they happened at.</summary>
sealed class Fired
{
    public readonly List<float> Times = new();
    public int Count => Times.Count;

    public void Hit() => Times.Add(Time.TimeSinceStart);

    public static Fired On(EventList list)
    {
        var f = new Fired();
        list.AddListener(f.Hit);
        return f;
    }

    public static Fired On<T>(EventList<T> list, List<T>? args = null)
    {
        var f = new Fired();
        list.AddListener(a => { args?.Add(a); f.Hit(); });
        return f;
    }
}

static class TestKit
{
    /// <summary>Sets a content field (public or marked) the way the content binder does.</summary>
    public static void SetField(object target, string name, object? value) =>
        ContentFields.Of(target.GetType()).Single(f => f.Name == name).SetValue(target, value);

    public static T GetField<T>(object target, string name) =>
        (T)ContentFields.Of(target.GetType()).Single(f => f.Name == name).GetValue(target)!;

    /// <summary>Drives a hook as its engine dispatcher would.</summary>
    public static void Hook(Component c, Hooks hook) => Lifecycle.Call(c, hook);

    public static SceneObject Child(SceneObject parent, string name, bool active = true)
    {
        var c = new SceneObject(name);
        c.Transform.SetParent(parent.Transform, false);
        if (!active) c.SetActive(false);
        return c;
    }

    /// <summary>Runs frames until the scaled clock reaches <paramref name="t"/>.</summary>
    public static void RunUntil(this Engine.Hosting.GameHost host, float t)
    {
        while (host.World.Clock.Time < t - 1e-6) host.Frame();
    }
}
