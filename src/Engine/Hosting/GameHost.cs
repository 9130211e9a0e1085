using Engine.Diagnostics;
using Engine.Input;
using Engine.Scenes;

namespace Engine.Hosting;

/// <summary>
/// Runs the frame loop of one world on one platform. Phase order: clock, physics steps,
/// input (virtual buttons, UI events, pointer hits on objects), starts, updates, routines and
/// delayed calls, tweens, animation, late updates, scene load, drawing, end-of-frame routines,
/// deferred destroys, settings flush.
/// </summary>
public sealed class GameHost : IDisposable
{
    static readonly InputState idleInput = new();
    readonly List<Action>[] systems;

    /// <summary>The host of the current world: one source with <see cref="World.Current"/>, so the two never disagree.</summary>
    public static GameHost? Current => World.CurrentOrNull?.Host;
    public static GameHost Require => Current ?? throw new InvalidOperationException("no game host is running");
    internal static InputState CurrentInput => Current?.Input ?? idleInput;

    public World World { get; }
    public IPlatform Platform { get; }
    public InputState Input { get; } = new();
    public SceneManager Scenes { get; }
    public bool QuitRequested { get; private set; }
    public bool IsShutDown { get; private set; }

    public GameHost(IPlatform platform, ISceneSource? scenes = null)
    {
        Platform = platform;
        World = new World { Host = this };
        World.MakeCurrent();
        systems = new List<Action>[Enum.GetValues<FramePhase>().Length];
        for (int i = 0; i < systems.Length; i++) systems[i] = new List<Action>();
        Scenes = new SceneManager(this) { Source = scenes };
        ObjectPaths.Resolver = static o => o switch
        {
            SceneObject so => so.Path,
            Component c => c.Owner?.Path,
            Transform t => t.SceneObject.Path,
            _ => null,
        };
        InstallSubsystems();
        platform.Attach(this);
    }

    // Each engine subsystem hooks itself into the frame loop here, one line each.
    void InstallSubsystems()
    {
        Tweening.TweenEngine.Install(this);
        Engine.Input.InputSystem.Install(this);
        Engine.UI.UiSystem.Install(this);
        Engine.Animation.AnimationWorld.Install(this);
        Engine.Rendering.RenderWorld.Install(this);
        Engine.Physics.PhysicsSystem.Install(this);
    }

    /// <summary>Hooks a subsystem into a phase of the frame loop.</summary>
    public void AddSystem(FramePhase phase, Action tick) => systems[(int)phase].Add(tick);

    public void RemoveSystem(FramePhase phase, Action tick) => systems[(int)phase].Remove(tick);

    /// <summary>Builds the first scene at once (its hooks run before the first frame).</summary>
    public void Start(int sceneIndex = 0)
    {
        if (Scenes.Source is { Count: > 0 }) Scenes.LoadNow(sceneIndex);
    }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Runs frames until quit, the window closes, or <paramref name="maxFrames"/> ran.</summary>
    public void Run(int? maxFrames = null)
    {
        int frames = 0;
        while (!QuitRequested && !Platform.ShouldClose && (maxFrames is null || frames < maxFrames))
        {
            Frame();
            frames++;
        }
        Shutdown();
    }

    public void RunFrames(int count)
    {
        for (int i = 0; i < count && !QuitRequested; i++) Frame();
    }

    /// <summary>Advances frames until scaled time has moved by at least <paramref name="seconds"/>.</summary>
    public void RunSeconds(float seconds)
    {
        double end = World.Clock.Time + seconds;
        int guard = 0;
        while (World.Clock.Time < end - 1e-9 && !QuitRequested && guard++ < 1_000_000) Frame();
    }

    public void Frame()
    {
        var world = World;
        world.MakeCurrent();
        var clock = world.Clock;
        var life = world.Lifecycle;

        clock.Advance(Platform.BeginFrameSeconds());

        // physics steps owed by the accumulator
        clock.Accumulator += clock.FrameDeltaTime;
        int steps = 0, maxSteps = clock.MaxStepsPerFrame;
        while (clock.Accumulator >= clock.FixedDeltaTime - 1e-7 && clock.FixedDeltaTime > 0f)
        {
            clock.Accumulator -= clock.FixedDeltaTime;
            if (steps++ >= maxSteps) { clock.Accumulator = 0; break; }
            clock.InPhysicsStep = true;
            clock.FixedTime += clock.FixedDeltaTime;
            life.physicsSteps.ForEach(Lifecycle.PhysicsStepCall);
            Run(FramePhase.PhysicsStep);
            clock.PhysicsStepCount++;
            world.Routines.ResumePhysicsWaits();
            clock.InPhysicsStep = false;
        }

        Platform.PollInput(Input);
        Run(FramePhase.VirtualButtons);
        Run(FramePhase.UiEvents);
        Run(FramePhase.PointerHits);

        life.RunStarts();
        life.updates.ForEach(Lifecycle.UpdateCall);
        world.Routines.ResumeFrameWaits();
        world.Invokes.RunDue();
        Run(FramePhase.Tweens);
        Run(FramePhase.Animation);
        life.lateUpdates.ForEach(Lifecycle.LateUpdateCall);

        Scenes.ProcessPending();

        Run(FramePhase.PreRender);
        Platform.Render(this);

        world.Routines.ResumeEndOfFrame();
        life.ProcessDestroys();
        Run(FramePhase.Flush);
        Input.EndFrame();
        Platform.EndFrame(Application.TargetFrameRate);
    }

    void Run(FramePhase phase)
    {
        var list = systems[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i](); }
            catch (Exception ex) { Log.Exception(ex, null, phase.ToString()); }
        }
    }

    /// <summary>Quit hooks, then disable and destroy hooks of every object, then subsystems close.</summary>
    public void Shutdown()
    {
        if (IsShutDown) return;
        IsShutDown = true;
        World.MakeCurrent();
        World.Lifecycle.Shutdown();
        Run(FramePhase.Flush);
        Run(FramePhase.Shutdown);
    }

    public void Dispose()
    {
        Shutdown();
        Platform.Dispose();
        World.ClearCurrent(World);
    }
}
