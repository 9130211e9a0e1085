using System.Numerics;
using Engine.Hosting;
using Engine.Input;

namespace Game.Tests.Toolkit;

/// <summary>A phone: named "Android", no mouse, and the touches a test hands it for each next frame.</summary>
public sealed class TouchScreenPlatform : IPlatform
{
    readonly HeadlessPlatform clock = new();
    readonly Queue<Touch[]> frames = new();

    public string Name => "Android";
    public int ScreenWidth => clock.ScreenWidth;
    public int ScreenHeight => clock.ScreenHeight;
    public bool ShouldClose => false;

    /// <summary>The touches of the next frame (nothing: no finger).</summary>
    public void Next(params Touch[] touches) => frames.Enqueue(touches);

    public static Touch Finger(float x, float y, TouchPhase phase) => new(0, new Vector2(x, y), phase);

    public void Attach(GameHost host) { }
    public float BeginFrame() => clock.BeginFrame();

    public void PollInput(InputState input)
    {
        input.TouchSupported = true;
        input.MousePresent = false;
        input.SetTouches(frames.Count > 0 ? frames.Dequeue() : Array.Empty<Touch>());
    }

    public void Render(GameHost host) { }
    public void EndFrame(int targetFrameRate) { }
    public void Dispose() { }
}
