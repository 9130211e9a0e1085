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
    public static int Run(AppOptions options)
    {
        List<PointerEvent>? script = null;
        if (options.InputFile is not null)
        {
            try { script = ScriptedInput.Parse(File.ReadAllText(options.InputFile), options.InputFile); }
            catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException)
            {
                return CommandLine.Fail(ex.Message);
            }
        }

        if (options.Trace)
        {
            Log.Console = false;
            Trace.SetWriter(Console.Out);
        }

        var setup = new GameSetupOptions
        {
            ContentDir = options.ContentDir,
            Build = options.Build,
            DataDir = options.DataDir ?? DataFolder.Default("QuorvelRunner"),
            AnalyticsUrl = options.AnalyticsUrl,
            ProbeUrl = options.ProbeUrl,
            Trace = options.Trace,
            Seed = options.Seed ?? Engine.Math.Rng.NewSeed(),
        };
        if (!Directory.Exists(setup.BuildDir)) return CommandLine.Fail($"no content build '{options.Build}' at {setup.BuildDir}");

        var library = GameSetup.OpenContent(setup, out var errors);
        if (errors.Count > 0)
        {
            foreach (var e in errors) Console.Error.WriteLine(e);
            Console.Error.WriteLine($"error: the scene has {errors.Count} content error(s) and cannot load");
            return 2;
        }

        IPlatform platform;
        DesktopPlatform? window = null;
        if (options.Headless)
        {
            platform = new HeadlessPlatform(options.FrameTime, script);
            Haptics.Device = new RecordingHapticsDevice();
        }
        else
        {
            if (DisplayCheck.WhyNoDisplay() is { } why) return CommandLine.Fail($"{why}; use --headless to play without a window");
            window = new DesktopPlatform(new DesktopOptions
            {
                ScreenshotPath = options.Screenshot,
                ScreenshotFrame = options.ScreenshotFrame,
            });
            platform = window;
        }

        GameHost host;
        try { host = GameSetup.CreateHost(platform, library, setup); }
        catch (ArgumentException ex)
        {
            platform.Dispose();
            return CommandLine.Fail(ex.Message);
        }
        using (host)
        using (var watcher = window is null ? null : new ContentWatcher(library))
        {
            if (window is not null && watcher is not null)
            {
                // F5 or a saved content file reloads the scene being played
                window.ReloadRequested += () => watcher.ReloadCurrentScene(host);
                host.AddSystem(FramePhase.PreRender, () =>
                {
                    if (watcher.TryTakeChange()) watcher.ReloadCurrentScene(host);
                });
            }
            host.Start(0);
            host.Run(options.Frames);
        }
        return 0;
    }
}
