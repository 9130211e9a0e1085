using Engine.Input;

namespace Engine.Hosting;

/// <summary>No window: a fixed clock, scripted pointer input, nothing drawn.</summary>
public sealed class HeadlessPlatform : IPlatform
{
    readonly ScriptPlayer script;
    readonly FixedStepClock clock;

    public HeadlessPlatform(float frameTime = 1f / 60f, IEnumerable<PointerEvent>? script = null, int width = 540, int height = 960)
        : this(FixedStepClock.Decimal(frameTime), script, width, height) { }

    public HeadlessPlatform(double frameSeconds, IEnumerable<PointerEvent>? script = null, int width = 540, int height = 960)
    {
        clock = new FixedStepClock(frameSeconds);
        this.script = new ScriptPlayer(script);
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public string Name => "Headless";
    /// <summary>The step as a float; setting it takes the decimal the float was written as (0.02f steps 0.02 s).</summary>
    public float FrameTime
    {
        get => (float)clock.Step;
        set => clock.Step = FixedStepClock.Decimal(value);
    }

    /// <summary>The exact step of the fixed clock in seconds.</summary>
    public double FrameSeconds
    {
        get => clock.Step;
        set => clock.Step = value;
    }

    public int ScreenWidth { get; }
    public int ScreenHeight { get; }
    public bool ShouldClose { get; set; }
    /// <summary>Real seconds of the fixed clock since start.</summary>
    public double Now => clock.Now;

    public void Attach(GameHost host) { }

    public float BeginFrame() => (float)BeginFrameSeconds();

    public double BeginFrameSeconds() => clock.Advance();

    /// <summary>Adds a pointer event (normalised position) at a time of the fixed clock.</summary>
    public void Schedule(PointerEvent e) => script.Schedule(e);

    public void PollInput(InputState input) => script.Play(input, clock.Now, ScreenWidth, ScreenHeight);

    public void Render(GameHost host) { }

    public void EndFrame(int targetFrameRate) { }

    public void Dispose() { }
}
