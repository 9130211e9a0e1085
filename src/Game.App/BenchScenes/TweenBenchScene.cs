using System.Diagnostics;
using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Tweening;

namespace Game.App.BenchScenes;

/// <summary>
/// A headless world with the tweens the tween benchmarks run: position tweens on separate
/// root objects and float tweens on separate cells, all endless yoyos so they never finish
/// however many frames a benchmark runs. Frames advance the tween engine only.
/// </summary>
public sealed class TweenBenchScene : IDisposable
{
    public const int Positions = 10_000;
    public const int Floats = 64_000;
    public const float FrameTime = 1f / 60f;

    sealed class Cell
    {
        public float Value;
    }

    readonly GameHost host;
    readonly Transform[] movers;
    readonly Cell[] cells;

    public TweenBenchScene()
    {
        host = new GameHost(new HeadlessPlatform(FrameTime));
        Engine = TweenEngine.For(host.World);
        Engine.SetCapacity(Floats + Positions, 16);
        movers = new Transform[Positions];
        for (int i = 0; i < Positions; i++)
        {
            var o = new SceneObject("mover" + i);
            o.Transform.Position = new Vector3(i % 100, 0, i / 100);
            movers[i] = o.Transform;
        }
        cells = new Cell[Floats];
        for (int i = 0; i < Floats; i++) cells[i] = new Cell { Value = i * 0.001f };
    }

    public TweenEngine Engine { get; }

    public void StartPositions(int count = Positions)
    {
        for (int i = 0; i < count; i++)
        {
            var m = movers[i % Positions];
            m.MoveTo(m.Position + new Vector3(0, 5, 0), 2f + (i & 7) * 0.25f).SetEase(Ease.OutQuad).SetLoops(-1, LoopType.Yoyo);
        }
    }

    public void StartFloats(int count = Floats)
    {
        for (int i = 0; i < count; i++)
        {
            Tweens.To(cells[i % Floats], static c => c.Value, static (c, v) => c.Value = v, 1f, 3f + (i & 7) * 0.25f)
                .SetEase(Ease.OutQuad).SetLoops(-1, LoopType.Yoyo);
        }
    }

    public void Frame() => Engine.Update(FrameTime, FrameTime);

    /// <summary>Kills every tween and runs a frame, so their cores are back in the pool.</summary>
    public void Recycle()
    {
        Engine.KillAll();
        Frame();
    }

    /// <summary>Median time of a frame in microseconds over <paramref name="frames"/> timed frames.</summary>
    public double MedianFrameMicros(int frames)
    {
        var times = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            Frame();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        Array.Sort(times);
        return frames % 2 == 1 ? times[frames / 2] : (times[frames / 2 - 1] + times[frames / 2]) / 2;
    }

    public void Dispose() => host.Dispose();
}
