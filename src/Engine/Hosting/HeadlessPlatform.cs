using System.Numerics;
using Engine.Input;

namespace Engine.Hosting;

/// <summary>No window: a fixed clock, scripted pointer input, nothing drawn.</summary>
public sealed class HeadlessPlatform : IPlatform
{
    readonly List<PointerEvent> script;
    int next;
    double now;
    // time is the origin plus whole steps, never a running sum, so it never drifts
    double step, origin;
    long steps;
    bool held;
    Vector2 pointer;

    public HeadlessPlatform(float frameTime = 1f / 60f, IEnumerable<PointerEvent>? script = null, int width = 540, int height = 960)
        : this(Decimal(frameTime), script, width, height) { }

    public HeadlessPlatform(double frameSeconds, IEnumerable<PointerEvent>? script = null, int width = 540, int height = 960)
    {
        FrameSeconds = frameSeconds;
        this.script = script?.OrderBy(e => e.T).ToList() ?? new List<PointerEvent>();
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public string Name => "Headless";
    /// <summary>The step as a float; setting it takes the decimal the float was written as (0.02f steps 0.02 s).</summary>
    public float FrameTime
    {
        get => (float)step;
        set => FrameSeconds = Decimal(value);
    }

    /// <summary>The exact step of the fixed clock in seconds.</summary>
    public double FrameSeconds
    {
        get => step;
        set
        {
            if (!(value > 0) || !double.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "the frame time must be a positive number of seconds");
            origin = now;
            steps = 0;
            step = value;
        }
    }

    static double Decimal(float f) => double.Parse(f.ToString("R", System.Globalization.CultureInfo.InvariantCulture), System.Globalization.CultureInfo.InvariantCulture);
    public int ScreenWidth { get; }
    public int ScreenHeight { get; }
    public bool ShouldClose { get; set; }
    /// <summary>Real seconds of the fixed clock since start.</summary>
    public double Now => now;

    public void Attach(GameHost host) { }

    public float BeginFrame() => (float)BeginFrameSeconds();

    public double BeginFrameSeconds()
    {
        double before = now;
        now = origin + ++steps * step;
        return now - before;
    }

    /// <summary>Adds a pointer event (normalised position) at a time of the fixed clock.</summary>
    public void Schedule(PointerEvent e)
    {
        int i = script.FindIndex(next, s => s.T > e.T);
        script.Insert(i < 0 ? script.Count : i, e);
    }

    /// <summary>Pointer events take effect at the first frame whose clock has reached their time.</summary>
    public void PollInput(InputState input)
    {
        // at most one press edge per frame, so a down and an up in one frame still read as a click
        bool changed = false;
        while (next < script.Count && script[next].T <= now + 1e-9)
        {
            var e = script[next];
            bool isEdge = e.Type != PointerAction.Move;
            if (isEdge && changed) break;
            next++;
            pointer = new Vector2(e.X * ScreenWidth, e.Y * ScreenHeight);
            if (e.Type == PointerAction.Down) { held = true; changed = true; }
            else if (e.Type == PointerAction.Up) { held = false; changed = true; }
        }
        input.MousePosition = pointer;
        input.SetMouseButton(0, held);
    }

    public void Render(GameHost host) { }

    public void EndFrame(int targetFrameRate) { }

    public void Dispose() { }
}
