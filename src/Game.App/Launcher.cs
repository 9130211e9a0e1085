/*
 * Carries one play run from parsed options to exit code. Run reads the input script, redirects
 * output for a trace and chooses the clock, then calls Play inside a try whose finally undoes the
 * process-wide state. Play settles the data folder, opens the content and the window, at the same
 * time where it can, then builds the host and runs its frames. Problems found on the way return 2
 * before the frame loop starts.
 */
using System.Globalization;
using Engine.Content;
using Engine.Desktop;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Services;
using Engine.Storage;
using Game.Boot;

namespace Game.App;

/// <summary>Builds the platform, the host and the services for one run, then plays.</summary>
public static class Launcher
{
    /// <summary>The game's name on its window, and the user data folder it keeps its store, queue and log in.</summary>
    const string Title = "Quorvel Runner", DataFolderName = "QuorvelRunner";

    public static int Run(AppOptions options)
    {
        GameSetup.PrepareContentTypes();
        List<PointerEvent>? script = null;
        if (options.InputFile is not null)
        {
            // A bad script returns before the log and trace are touched, so there is nothing to
            // restore on this path.
            try { script = ScriptedInput.Parse(File.ReadAllText(options.InputFile), options.InputFile); }
            catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException)
            {
                return CommandLine.Fail(ex.Message);
            }
        }

        bool echo = Log.Console;
        if (options.Trace)
        {
            // The trace writes JSON lines to standard output, and echoed log lines would break up
            // that stream.
            Log.Console = false;
            Trace.SetWriter(Console.Out);
        }
        // scripted, recorded and headless runs play on the fixed clock, frame for frame alike
        bool fixedClock = options.Headless || options.FixedClock || script is not null || options.RecordFile is not null;
        try
        {
            return Play(options, script, fixedClock);
        }
        finally
        {
            // Runs on each way out of Play, early refusals included; Stop does nothing if no
            // profile was started.
            JitProfile.Stop();
            StoredSettings.DropAhead();
            AnalyticsClient.DropAhead();
            if (options.Trace)
            {
                Trace.SetWriter(null);
                Log.Console = echo;
            }
        }
    }

    static int Play(AppOptions options, List<PointerEvent>? script, bool fixedClock)
    {
        string dataDir;
        try
        {
            dataDir = options.DataDir ?? DataFolder.Default(DataFolderName);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return CommandLine.Fail($"the user's data folder cannot be made ({ex.Message}); choose one with --data-dir");
        }
        // A folder given with --data-dir was already tested in CommandLine.Play, so only the
        // default one is tested here.
        if (options.DataDir is null && DataFolderCheck.Problem(dataDir, "the data folder") is { } unusable)
            return CommandLine.Fail(unusable + "; choose another with --data-dir");
        // Needs a usable data folder, and comes before content and scene are opened so that their
        // compilation is covered by the profile.
        JitProfile.StartIn(dataDir);
        // A missing seed is drawn once, here, so that the game and the header of a recording carry
        // the same number.
        var setup = new GameSetupOptions
        {
            ContentDir = options.ContentDir,
            Build = options.Build,
            DataDir = dataDir,
            AnalyticsUrl = options.AnalyticsUrl,
            ProbeUrl = options.ProbeUrl,
            Trace = options.Trace,
            Seed = options.Seed ?? Engine.Math.Rng.NewSeed(),
            Level = options.Level,
            FixedClock = fixedClock,
        };
        if (!Directory.Exists(setup.BuildDir)) return CommandLine.Fail($"no content build '{options.Build}' at {setup.BuildDir}");

        SettingsStore.OpenAhead(dataDir);
        AnalyticsClient.OpenAhead(dataDir);
        StartupPhases.Mark("setup-ms");
        // the window is made on this thread while content opens on a worker: on a software
        // renderer or a cold graphics driver the window alone takes longer than the content. A
        // recording keeps the old order, so its file is only made for a scene that can load.
        bool overlap = !options.Headless && options.RecordFile is null && DisplayCheck.WhyNoDisplay() is null;
        // A null task means the content is opened on this thread further down, as for headless and
        // recorded runs.
        var opening = overlap ? Task.Run(() => OpenContent(setup)) : null;
        DesktopPlatform? window = overlap ? OpenWindow(options, script, fixedClock, recorder: null) : null;
        // Waiting only after the window is made is what lets the two overlap. GetResult rethrows
        // the worker's own exception, not an AggregateException around it.
        var (library, errors) = opening is null ? OpenContent(setup) : opening.GetAwaiter().GetResult();
        StartupPhases.Mark("content-ms");
        if (errors.Count > 0)
        {
            // On the overlapped path the window is already open, so it has to be closed before
            // leaving.
            window?.Dispose();
            foreach (var e in errors) Console.Error.WriteLine(e);
            Console.Error.WriteLine($"error: the scene has {errors.Count} content error(s) and cannot load");
            return 2;
        }

        IPlatform platform;
        if (options.Headless)
        {
            platform = new HeadlessPlatform(options.FrameTime, script);
        }
        else if (window is not null)
        {
            platform = window;
        }
        else
        {
            // Reached for a windowed run that records or has no display; the second kind stops
            // here.
            if (DisplayCheck.WhyNoDisplay() is { } why) return CommandLine.Fail($"{why}; use --headless to play without a window");
            PointerRecorder? recorder = null;
            if (options.RecordFile is not null)
            {
                try { recorder = PointerRecorder.Create(options.RecordFile, RecordingHeader(options, setup)); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    return CommandLine.Fail($"cannot write record file '{options.RecordFile}': {ex.Message}");
                }
            }
            // Setting window as well as platform matters: the content watcher below is made only
            // when window is not null.
            platform = window = OpenWindow(options, script, fixedClock, recorder);
        }

        GameHost host;
        try { host = GameSetup.CreateHost(platform, library, setup); }
        catch (ArgumentException ex)
        {
            // No host was created to take the platform over, so it is disposed here.
            platform.Dispose();
            return CommandLine.Fail(ex.Message);
        }
        StartupPhases.Mark("host-ms");
        // headless, vibrations are only noted: the trace reports them
        if (options.Headless) Haptics.Device = new RecordingHapticsDevice();
        // The watcher is disposed before the host, since it is declared later. It is null in
        // headless runs, which using accepts.
        using (host)
        using (var watcher = window is null ? null : new ContentWatcher(library))
        {
            if (window is not null && watcher is not null)
            {
                // F5 or a saved content file reloads the scene being played
                window.ReloadRequested += () => watcher.ReloadCurrentScene(host);
                // Saved changes are polled from the frame loop, so a reload happens at this fixed
                // point of a frame.
                host.AddSystem(FramePhase.PreRender, () =>
                {
                    if (watcher.TryTakeChange()) watcher.ReloadCurrentScene(host);
                });
            }
            host.Start(0);
            StartupPhases.Mark("scene-ms");
            host.AddSystem(FramePhase.Flush, StartupPhases.FirstFrameDone);
            if (GameSetup.CheckLevel(setup) is { } bad) return CommandLine.Fail(bad);
            // Frames is null when --frames was not given.
            host.Run(options.Frames);
        }
        return 0;
    }

    /// <summary>
    /// Tuple elements are evaluated left to right, so errors is filled by the call before it is
    /// read.
    /// </summary>
    static (ContentLibrary library, IReadOnlyList<ContentError> errors) OpenContent(GameSetupOptions setup) =>
        (GameSetup.OpenContent(setup, out var errors), errors);

    static DesktopPlatform OpenWindow(AppOptions options, List<PointerEvent>? script, bool fixedClock, PointerRecorder? recorder) =>
        new(new DesktopOptions
        {
            Title = Title,
            ScreenshotPath = options.Screenshot,
            ScreenshotFrame = options.ScreenshotFrame,
            FixedFrameTime = fixedClock ? options.FrameTime : null,
            Script = script,
            Recorder = recorder,
            QuietNativeLog = options.Trace,
        });

    /// <summary>The first line of a recording: what to pass to replay it.</summary>
    static string RecordingHeader(AppOptions options, GameSetupOptions setup)
    {
        // "R" writes a float so that it parses back to the same value. The seed comes from setup,
        // which has one even when none was given. Seed 42, the default frame time and level 3 give
        // "--seed 42 --dt 0.016666668 --level 3".
        var args = $"--seed {setup.Seed} --dt {options.FrameTime.ToString("R", CultureInfo.InvariantCulture)}";
        if (options.Build != "main") args += $" --build {options.Build}";
        if (options.Level is int level) args += $" --level {level}";
        if (options.ProbeUrl is not null) args += $" --probe-url {options.ProbeUrl}";
        return "replay with: " + args + " --input FILE";
    }
}
