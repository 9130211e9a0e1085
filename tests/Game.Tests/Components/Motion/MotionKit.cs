/*
 * Gives the motion tests a game host that advances only when a test asks for frames, each 1/60 s
 * long, and a counter for event firings. A test class derives from the host class, builds its
 * objects, steps time and then reads positions, counters and the captured log. RunUntil takes a
 * point on the clock, not a duration, and stops up to 0.1 ms early so that rounding in the summed
 * frame times costs no extra frame.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Events;
using Engine.Hosting;
using Engine.Scenes;

namespace Game.Tests.Components.Motion;

/// <summary>A headless host at 60 frames per second with the helpers the motion, placement and player tests share.</summary>
public abstract class MotionHost : IDisposable
{
    protected const float Dt = 1f / 60f;
    protected readonly HeadlessPlatform platform;
    protected readonly GameHost host;
    readonly List<LogEntry> log = new();
    /// <summary>
    /// Kept in a field because Dispose must hand RemoveSink the same delegate that AddSink
    /// received.
    /// </summary>
    readonly Action<LogEntry> sink;

    protected MotionHost()
    {
        platform = new HeadlessPlatform(Dt);
        host = new GameHost(platform);
        sink = e => { lock (log) log.Add(e); };
        Log.AddSink(sink);
    }

    public virtual void Dispose()
    {
        // The sink goes first, so nothing logged while the host shuts down reaches this test's
        // list.
        Log.RemoveSink(sink);
        host.Dispose();
    }

    protected IEnumerable<string> Errors => log.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);
    protected IEnumerable<string> Infos => log.Where(e => e.Level == LogLevel.Info).Select(e => e.Message);
    protected IEnumerable<LogEntry> Logs(LogLevel level) => log.Where(e => e.Level == level);

    protected static SceneObject At(string name, Vector3 position, SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        if (parent is not null) o.Transform.SetParent(parent.Transform, false);
        // Assigned after parenting, so the object ends at the given position whatever shift the
        // new parent caused.
        o.Transform.Position = position;
        return o;
    }

    /// <summary>Runs frames until the scaled clock has reached <paramref name="t"/> seconds.</summary>
    protected void RunUntil(float t)
    {
        while (host.World.Clock.Time < t - 1e-4f) host.Frame();
    }

    protected void Frames(int n)
    {
        for (int i = 0; i < n; i++) host.Frame();
    }

    protected float Now => (float)host.World.Clock.Time;

    protected static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>Presses, moves or releases the scripted mouse at a pixel, effective from the next frame.</summary>
    protected void Pointer(PointerAction action, float x, float y) =>
        platform.Schedule(new PointerEvent(platform.Now + Dt * 0.5, action, x / platform.ScreenWidth, y / platform.ScreenHeight));
}

/// <summary>Counts the firings of an event list.</summary>
public sealed class Count
{
    public int N;
    public readonly List<float> Times = new();

    public static Count On(EventList list)
    {
        var c = new Count();
        list.AddListener(() => { c.N++; c.Times.Add(Engine.Timing.Time.TimeSinceStart); });
        return c;
    }

    /// <summary>
    /// Keeps the arguments in the caller's list, in firing order; Times stays empty in this form.
    /// </summary>
    public static Count On<T>(EventList<T> list, List<T> args)
    {
        var c = new Count();
        list.AddListener(a => { c.N++; args.Add(a); });
        return c;
    }
}
