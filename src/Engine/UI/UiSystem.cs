using Engine.Hosting;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// The UI of one host: lays out its canvases, runs the event system in the input phase and
/// builds, before drawing, the draw lists the platform renders over the 3D view.
/// </summary>
public sealed class UiSystem
{
    readonly GameHost host;
    readonly UiScene scene = new();
    readonly List<UiDrawList> drawLists = new();
    ITextMeasurer measurer = EstimatedTextMeasurer.Instance;

    UiSystem(GameHost host)
    {
        this.host = host;
        Events = new UiEventSystem(scene);
    }

    public static void Install(GameHost host)
    {
        var ui = new UiSystem(host);
        host.World.SetService(ui);
        var life = host.World.Lifecycle;
        life.ComponentLive += c => { if (c is Canvas canvas) ui.scene.Add(canvas); };
        life.ComponentUnlive += c => { if (c is Canvas canvas) ui.scene.Remove(canvas); };
        host.Scenes.SceneUnloading += ui.Events.Reset;
        host.AddSystem(FramePhase.UiEvents, ui.OnInput);
        host.AddSystem(FramePhase.PreRender, ui.OnPreRender);
    }

    public static UiSystem? Of(GameHost host) => host.World.TryGetService<UiSystem>();

    public static UiSystem? Current => GameHost.Current is { } h ? Of(h) : null;

    public UiEventSystem Events { get; }

    /// <summary>The platform's font metrics; an estimate until the platform plugs its font in.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => measurer;
        set => measurer = value ?? EstimatedTextMeasurer.Instance;
    }

    /// <summary>One list per root canvas, back to front, as of the last frame's pre-render pass.</summary>
    public IReadOnlyList<UiDrawList> DrawLists => drawLists;

    /// <summary>Live canvases (root and nested).</summary>
    public int CanvasCount => scene.CanvasCount;

    internal static ITextMeasurer MeasurerOf(SceneObject? obj) =>
        obj?.World.TryGetService<UiSystem>()?.measurer ?? EstimatedTextMeasurer.Instance;

    /// <summary>Lays out every canvas now (the frame loop does this in the input and pre-render phases).</summary>
    public void Refresh() => scene.Refresh();

    void OnInput()
    {
        scene.Refresh();
        Events.Process(host.Input, host.World.Clock.RealTime);
    }

    void OnPreRender()
    {
        scene.Refresh();
        UiDrawBuilder.Build(scene, drawLists);
    }
}
