using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Storage;
using Quorvel.modules;

namespace Game.Tests.Toolkit;

/// <summary>A headless host (its world's settings store starts empty) with the toolkit's class-wide values at their launch state.</summary>
public abstract class ToolkitFixture : IDisposable
{
    protected readonly HeadlessPlatform platform;
    protected readonly GameHost host;
    protected readonly LogCapture log = new();

    protected ToolkitFixture(float frameTime = 1f / 60f)
    {
        ToolkitStatics.Reset();
        platform = new HeadlessPlatform(frameTime);
        host = new GameHost(platform);
        Calls.Clear();
    }

    public virtual void Dispose()
    {
        host.Dispose();
        log.Dispose();
        ToolkitStatics.Reset();
    }
}

static class ToolkitStatics
{
    public static void Reset()
    {
        CoinsModule.totalCoin = 0f;
        ObstacleModuleBridge.slider = 0.1f;
        AnalyticsManager.Instance = null;
        // the time scale is the world's: a new host starts at 1, one still running is put back
        if (Engine.Scenes.World.CurrentOrNull is not null) Engine.Timing.Time.TimeScale = 1f;
    }
}

/// <summary>Calls the recording modules received, in order: "A start", "B update"...</summary>
public static class Calls
{
    public static readonly List<string> Log = new();
    public static void Clear() => Log.Clear();
    public static List<string> Of(string kind) => Log.Where(l => l.EndsWith(" " + kind)).ToList();
}

/// <summary>A module that records every call it gets, under its object's name.</summary>
public sealed class RecordingModule : BaseModule
{
    public override void StartModule() { Enable(); Calls.Log.Add(Name + " start"); }
    public override void StopModule() { Disable(); Calls.Log.Add(Name + " stop"); }
    public override void UpdateModule() => Calls.Log.Add(Name + " update");
    public override void FixedUpdateModule() => Calls.Log.Add(Name + " fixed");
    public override void LateUpdateModule() => Calls.Log.Add(Name + " late");
}

static class Fields
{
    /// <summary>Sets a content field (public or marked) the way the content binder does.</summary>
    public static T With<T>(this T target, string name, object? value) where T : class
    {
        var f = ContentFields.Find(target.GetType(), name) ?? throw new ArgumentException($"{target.GetType().Name} has no content field {name}");
        f.Set(target, value);
        return target;
    }

    public static T Get<T>(object target, string name)
    {
        var f = ContentFields.Find(target.GetType(), name);
        if (f is not null) return (T)f.Get(target)!;
        var field = target.GetType().GetField(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public)
            ?? throw new ArgumentException($"{target.GetType().Name} has no field {name}");
        return (T)field.GetValue(target)!;
    }

    public static Engine.Events.EventList List(object target, string name) => Get<Engine.Events.EventList>(target, name);

    public static SceneObject Child(this SceneObject parent, string name)
    {
        var c = new SceneObject(name);
        c.Transform.SetParent(parent.Transform, false);
        return c;
    }
}

/// <summary>Forwards the frame loop's ticks to one module, as a current state does, without starting it.</summary>
public sealed class Ticker : Engine.Scenes.Component
{
    public BaseModule? module;

    public static Ticker For(BaseModule m)
    {
        var t = new SceneObject("Ticker").AddComponent<Ticker>();
        t.module = m;
        return t;
    }

    protected internal override void OnUpdate() => module?.UpdateModule();
    protected internal override void OnPhysicsStep() => module?.FixedUpdateModule();
    protected internal override void OnLateUpdate() => module?.LateUpdateModule();
}
