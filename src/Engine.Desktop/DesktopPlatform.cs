/*
 * Runs the engine in a raylib window. The constructor checks for a display and opens the window;
 * Attach then loads the fonts and builds the renderers and audio output, which rely on that window
 * being open. A frame goes through BeginFrameSeconds, PollInput, Render and EndFrame: the first
 * stores the window size and the real frame time that input, drawing and the screen shake read.
 * With a fixed clock the game gets counted steps instead of real time, which scripts and
 * recordings depend on. Dispose releases the resources and closes the window last.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.Audio;
using Sound = Engine.Audio.Sound;
using Engine.Desktop.Audio;
using Engine.Desktop.Input;
using Engine.Desktop.Rendering;
using Engine.Desktop.Text;
using Engine.Desktop.UI;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.Services;
using Engine.UI;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The game in a desktop window (raylib): draws the 3D view and the UI, reads the mouse and
/// keys, plays the synthesised sounds and shows haptics as a screen shake. Keys of its own:
/// Esc quits (through the engine), F11 full screen, F12 screenshot, F5 reload, F3 editor overlay.
/// </summary>
public sealed class DesktopPlatform : IPlatform
{
    readonly DesktopOptions options;
    readonly FramePacer pacer = new();
    readonly DesktopInput input;
    readonly TextureCache textures = new();
    readonly Stopwatch renderWatch = new();
    readonly ScreenShakeHapticsDevice shake = new();
    FontSet? fonts;
    SceneRenderer? scene;
    UiRenderer? ui;
    RaylibAudioOutput? audio;
    GameHost? host;
    readonly ScriptPlayer? script;
    readonly PointerFeed recordFeed = new();
    string? pendingScreenshot;
    float realDelta;
    readonly FixedStepClock? fixedClock;
    int width, height;
    bool disposed;

    public DesktopPlatform(DesktopOptions? options = null)
    {
        this.options = options ?? new DesktopOptions();
        // Held until the constructor returns, so the checking connection is still open while
        // InitWindow makes its own.
        using var display = DisplayCheck.Hold(out var why);
        if (why is not null)
            throw new InvalidOperationException($"the game window cannot open ({why}): run it with --headless, or under xvfb-run");
        input = new DesktopInput(this.options.Touch);
        if (this.options.Script is { } events) script = new ScriptPlayer(events);
        if (this.options.FixedFrameTime is float step) fixedClock = new FixedStepClock(FixedStepClock.Decimal(step));
        // Script and recorder run on FixedNow, which stays 0 without a fixed clock. The check
        // comes before InitWindow, so a refusal leaves no window open.
        if ((script is not null || this.options.Recorder is not null) && this.options.FixedFrameTime is null)
            throw new ArgumentException("scripted and recorded input need the fixed clock (FixedFrameTime)", nameof(options));
        Raylib.SetTraceLogLevel(this.options.QuietNativeLog ? TraceLogLevel.None : this.options.VerboseNativeLog ? TraceLogLevel.Info : TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (this.options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        // raylib reads these flags when it creates the window; the MSAA hint has no effect if set
        // after InitWindow.
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(System.Math.Max(64, this.options.Width), System.Math.Max(64, this.options.Height), this.options.Title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("the game window could not be opened: run it with --headless, or under xvfb-run");
        // raylib closes on Esc by default. Clearing that key leaves Esc to PollInput, which asks
        // the host to quit.
        Raylib.SetExitKey(KeyboardKey.Null);
        // 0 turns raylib's own frame limit off, so only FramePacer waits.
        Raylib.SetTargetFPS(0);
        Raylib.SetWindowMinSize(180, 320);
        width = Raylib.GetScreenWidth();
        height = Raylib.GetScreenHeight();
    }

    public string Name => "Desktop";
    public int ScreenWidth => width;
    public int ScreenHeight => height;
    /// <summary>
    /// False after Dispose, when there is no window left for raylib to ask about.
    /// </summary>
    public bool ShouldClose => !disposed && Raylib.WindowShouldClose();

    /// <summary>F5: the content watcher reloads the scene files; without a listener the current scene is rebuilt.</summary>
    public event Action? ReloadRequested;

    /// <summary>Raised with the full path of every screenshot saved.</summary>
    public event Action<string>? ScreenshotSaved;

    /// <summary>Frames drawn since the window opened.</summary>
    public int FramesRendered { get; private set; }
    /// <summary>Milliseconds the last frame's drawing took, buffer swap included.</summary>
    public double LastRenderMilliseconds { get; private set; }
    public int LastInstancesDrawn => scene?.InstancesDrawn ?? 0;
    public int LastParticlesDrawn => scene?.ParticlesDrawn ?? 0;
    public int LastUiItemsDrawn => ui?.ItemsDrawn ?? 0;
    public bool AudioReady => audio is not null;
    public string FontName => fonts?.Description ?? "";

    public void Attach(GameHost host)
    {
        this.host = host;
        Haptics.Device = shake;
        fonts = FontSet.Load(options.FontPath);
        // Text is measured with the same FontSet the UI renderer draws with, so layout and drawing
        // agree.
        if (UiSystem.Of(host) is { } uiSystem) uiSystem.TextMeasurer = new FontTextMeasurer(fonts);
        scene = new SceneRenderer(textures, fonts, options);
        ui = new UiRenderer(fonts, textures);
        if (options.Audio) StartAudio();
    }

    /// <summary>
    /// Without a device, audio stays null and the later null-conditional calls skip it.
    /// Sound.Output is set only once the clips are prepared.
    /// </summary>
    void StartAudio()
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Machine(LogLevel.Warning, "no sound device: the game runs silent");
            return;
        }
        audio = new RaylibAudioOutput();
        foreach (var id in AudioSynth.Ids) audio.Prepare(AudioClips.Get(id));
        Sound.Output = audio;
    }

    public float BeginFrame() => (float)BeginFrameSeconds();

    /// <summary>
    /// The pacer begins a frame even under a fixed clock, because EndFrame's wait counts from that
    /// start and the shake uses the real delta. A slow 50 ms frame still advances the game by just
    /// one fixed step.
    /// </summary>
    public double BeginFrameSeconds()
    {
        width = Raylib.GetScreenWidth();
        height = Raylib.GetScreenHeight();
        realDelta = pacer.Begin(Application.TargetFrameRate);
        return fixedClock?.Advance() ?? realDelta;
    }

    double FixedNow => fixedClock?.Now ?? 0;

    public void PollInput(InputState state)
    {
        // A script comes first, then a recorder, then live input. Only live input uses the pacer's
        // real clock.
        if (script is not null) script.Play(state, FixedNow, width, height);
        else if (options.Recorder is { } recorder) input.Record(recorder, recordFeed, state, width, height, FixedNow);
        else input.Poll(state, height, pacer.Now);
        // The window's own keys are read straight from raylib, so they also work while a script
        // plays or a recording runs.
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) host?.RequestQuit();
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
        if (Raylib.IsKeyPressed(KeyboardKey.F12)) RequestScreenshot(Screenshots.NextIn(options.ScreenshotFolder ?? Path.Combine(Application.DataPath, "screenshots")));
        if (Raylib.IsKeyPressed(KeyboardKey.F3) && host is not null)
        {
            var overlay = RenderWorld.Of(host.World).EditorOverlay;
            overlay.Visible = !overlay.Visible;
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F5)) Reload();
    }

    void Reload()
    {
        if (ReloadRequested is { } reload)
        {
            // A listener that throws is logged and the game goes on.
            try { reload(); }
            catch (Exception ex) { Log.Exception(ex, null, "reload"); }
        }
        else if (host is { Scenes.ActiveIndex: >= 0 } h) h.Scenes.Load(h.Scenes.ActiveIndex);
    }

    /// <summary>Saves the next drawn frame as a PNG at <paramref name="path"/>.</summary>
    public void RequestScreenshot(string path) => pendingScreenshot = path;

    public void Render(GameHost host)
    {
        if (scene is null || ui is null) return;
        renderWatch.Restart();
        shake.Advance(realDelta);
        var offset = shake.Offset;

        Raylib.BeginDrawing();
        scene.Draw(RenderWorld.Of(host.World), offset, width, height);
        if (UiSystem.Of(host) is { } uiSystem) ui.Draw(uiSystem.DrawLists, height, offset);
        FramesRendered++;

        // FramesRendered has already been raised, so ScreenshotFrame counts from 1. Saving happens
        // before EndDrawing swaps the buffers.
        if (options.ScreenshotPath is { } shot && FramesRendered == options.ScreenshotFrame)
        {
            Save(shot);
            host.RequestQuit();
        }
        if (pendingScreenshot is { } path)
        {
            // Cleared before saving, so a new request made by a ScreenshotSaved listener is kept
            // for the next frame.
            pendingScreenshot = null;
            Save(path);
        }
        Raylib.EndDrawing();
        LastRenderMilliseconds = renderWatch.Elapsed.TotalMilliseconds;
    }

    void Save(string path)
    {
        if (Screenshots.Save(path)) ScreenshotSaved?.Invoke(Path.GetFullPath(path));
    }

    public void EndFrame(int targetFrameRate)
    {
        // Audio is updated before the early return, so uncapped runs feed it too.
        audio?.Update();
        if (options.Uncapped) return;
        // A fixed clock overrides targetFrameRate: a step of 0.02 s holds frames to 20 ms.
        if (fixedClock is not null) pacer.Wait(fixedClock.Step);
        else pacer.Wait(targetFrameRate);
    }

    /// <summary>
    /// The sound output goes before its device, and the scene, fonts and textures go before
    /// CloseWindow, which destroys the graphics context they live in. A second call does nothing.
    /// </summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // the devices go with the world they were plugged into
        audio?.Dispose();
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
        options.Recorder?.Finish(FixedNow);
        scene?.Dispose();
        fonts?.Dispose();
        textures.Dispose();
        Raylib.CloseWindow();
    }
}
