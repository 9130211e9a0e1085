using System.Numerics;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Math;
using Engine.Scenes;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

/// <summary>
/// A headless host with frames of exactly 1/8 s (exact in binary, so times add up without
/// rounding), the tween engine of its world, and the log lines written meanwhile.
/// </summary>
public abstract class TweenTestHost : IDisposable
{
    protected const float Frame = 0.125f;
    protected readonly GameHost host;
    protected readonly List<LogEntry> log = new();
    readonly bool console;

    protected TweenTestHost()
    {
        console = Log.Console;
        Log.Console = false;
        Log.AddSink(Capture);
        host = new GameHost(new HeadlessPlatform(Frame));
    }

    protected TweenEngine Engine => TweenEngine.For(host.World);

    protected IEnumerable<LogEntry> Errors => log.Where(e => e.Level == LogLevel.Error);

    void Capture(LogEntry e) => log.Add(e);

    protected void Frames(int n) => host.RunFrames(n);

    protected void Seconds(float s) => host.RunFrames((int)MathF.Round(s / Frame));

    protected static Transform NewObject(string name = "mover", Vector3 position = default)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        return o.Transform;
    }

    protected static void Near(float expected, float actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    protected static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public virtual void Dispose()
    {
        host.Dispose();
        Log.RemoveSink(Capture);
        Log.Console = console;
    }

    /// <summary>Values for accessor tweens to write.</summary>
    protected sealed class Box
    {
        public float Value;
        public Vector2 Flat;
        public Vector3 Point;
        public Color Tint = Color.White;
        public string Text = "";
        public int Writes;
    }

    /// <summary>A component to tween, so its destruction can end the tween.</summary>
    protected sealed class Meter : Component, IFillTarget, ITextTarget, IColorTarget
    {
        public float FillAmount { get; set; }
        public string Text { get; set; } = "";
        public Color Color { get; set; } = Color.White;
    }
}
