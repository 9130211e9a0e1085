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
        if (options.Headless)
        {
            platform = new HeadlessPlatform(options.FrameTime, script);
            Haptics.Device = new RecordingHapticsDevice();
        }
        else
        {
            Console.Error.WriteLine("the window platform is not built yet; use --headless");
            return 2;
        }

        GameHost host;
        try { host = GameSetup.CreateHost(platform, library, setup); }
        catch (ArgumentException ex) { return CommandLine.Fail(ex.Message); }
        using (host)
        {
            host.Start(0);
            host.Run(options.Frames);
        }
        return 0;
    }
}
