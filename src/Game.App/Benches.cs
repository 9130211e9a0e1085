/*
 * Runs the one measurement named by options.Bench and prints its figures on standard output.
 * CommandLine.Play calls Run in place of the launcher once the options have been checked. Each
 * case leaves the work to a bench type and returns 0; a refusal goes through CommandLine.Fail,
 * which writes to standard error and returns 2, so a script can read standard output without
 * filtering out error lines.
 */
using System.Globalization;

namespace Game.App;

/// <summary>The --bench quick measurement modes: each prints one key=value line.</summary>
public static class Benches
{
    /// <summary>
    /// Returns the process exit code. Names are matched exactly, case included, so "Frame" ends in
    /// the default case.
    /// </summary>
    public static int Run(AppOptions options)
    {
        switch (options.Bench)
        {
            case "frame":
                Console.WriteLine($"frame-overhead-us={Format(BenchScenes.FrameBenchScene.RunQuick())}");
                return 0;
            case "settings":
                Console.WriteLine($"flush-ms={Format(BenchScenes.SettingsBenchWrites.RunQuick())}");
                return 0;
            case "tweens":
                Console.WriteLine(BenchScenes.TweenBench.RunQuick());
                return 0;
            case "reload":
                Console.WriteLine($"reload-ms={Format(BenchScenes.ReloadBenchScene.RunQuick())}");
                return 0;
            case "physics":
                Console.WriteLine($"physics-ratio={Format(BenchScenes.PhysicsBenchRun.RunQuickRatio())}");
                return 0;
            case "navigation":
                Console.WriteLine($"replan-ms={Format(BenchScenes.NavigationBenchRun.RunQuickReplanMs())} agents-1000-ms={Format(BenchScenes.NavigationBenchRun.RunQuickAgentsMs())}");
                return 0;
            case "draw":
                // WhyNoDisplay gives null when a window can be opened and otherwise the reason,
                // which becomes the error before anything is drawn.
                if (Engine.Desktop.DisplayCheck.WhyNoDisplay() is { } why) return CommandLine.Fail(why);
                Console.WriteLine($"draw-ms={Format(Engine.Desktop.DesktopBench.RunDraw())}");
                return 0;
            case "level":
                if (options.BenchArgument < 1) return CommandLine.Fail("--bench level takes a level number from 1");
                Game.Boot.LevelBenchResult level;
                // the bench prints its one line: what the level logs while it plays (and the shell's
                // note on a level number past the catalogue) is not echoed
                bool echo = Engine.Diagnostics.Log.Console;
                // Log.Console is shared by the whole process, so the finally below puts the saved
                // value back on success, on the refusal and on an exception that passes through.
                Engine.Diagnostics.Log.Console = false;
                try
                {
                    // Without --seed the seed is 1, not a random one, so repeated runs measure the
                    // same draws.
                    level = Game.Boot.LevelBench.Run(options.ContentDir, options.BenchArgument, options.Seed ?? 1);
                }
                catch (ArgumentOutOfRangeException ex) when (ex.ParamName == "levelNumber")
                {
                    // ArgumentException adds " (Parameter 'levelNumber')" to its message; the
                    // split keeps the text before it. Out-of-range errors about other parameters
                    // are not caught here.
                    return CommandLine.Fail($"--bench level {options.BenchArgument}: {ex.Message.Split(" (Parameter")[0]}");
                }
                finally { Engine.Diagnostics.Log.Console = echo; }
                var physics = level.Physics;
                Console.WriteLine($"median-ms={Format(level.MedianMilliseconds)} p95-ms={Format(level.P95Milliseconds)} max-ms={Format(level.MaxMilliseconds)} " +
                    $"alloc-bytes-per-frame={level.AllocatedBytesPerFrame:0} physics-layer-ratio={Format(level.PhysicsLayerRatio)} " +
                    $"simulation-ms={Format(physics.Simulation)} sync-ms={Format(physics.Sync)} contacts-ms={Format(physics.Contacts)} dispatch-ms={Format(physics.Dispatch)} hooks-ms={Format(physics.Hooks)} frames={level.Frames} " +
                    $"steady-alloc-bytes-per-frame={level.SteadyBytesPerFrame:0} steady-alloc-bytes={level.SteadyBytes} steady-frames={level.SteadyFrames}");
                return 0;
            case "draw-level":
            {
                if (Engine.Desktop.DisplayCheck.WhyNoDisplay() is { } noWindow) return CommandLine.Fail(noWindow);
                if (options.BenchArgument < 1) return CommandLine.Fail("--bench draw-level takes a level number from 1");
                // The first result fills the plain keys and the second the keys that start with
                // draw-scene-.
                var (played, scene) = BenchScenes.DrawLevelBenchRun.Run(options.ContentDir, options.BenchArgument, options.Screenshot);
                Console.WriteLine($"frame-ms={Format(played.MedianFrameMilliseconds)} p95-ms={Format(played.P95FrameMilliseconds)} cpu-ms={Format(played.CpuMillisecondsPerFrame)} instances={played.Instances} " +
                    $"draw-scene-frame-ms={Format(scene.MedianFrameMilliseconds)} draw-scene-p95-ms={Format(scene.P95FrameMilliseconds)} draw-scene-cpu-ms={Format(scene.CpuMillisecondsPerFrame)}");
                return 0;
            }
            case "startup":
            {
                var r = BenchScenes.StartupBenchRun.Run(options.ContentDir);
                // Each step brings its own leading space: steps a at 1.5 and b at 2 give " a=1.5
                // b=2", and no steps add nothing to the line.
                var steps = string.Concat(r.Steps.Select(s => $" {s.Name}={Format(s.Ms)}"));
                Console.WriteLine($"startup-ms={Format(r.FirstFrameMs)} components-ms={Format(r.ComponentsMs)} startup-ratio={Format(r.FirstFrameMs / r.ComponentsMs)} first-launch-ms={Format(r.FirstLaunchMs)} exit-ms={Format(r.ExitMs)}{steps}");
                return 0;
            }
            case "hot-reload":
                Console.WriteLine($"hot-reload-ms={Format(BenchScenes.HotReloadBenchRun.Run(options.ContentDir))}");
                return 0;
            default:
                return CommandLine.Fail($"unknown bench '{options.Bench}'");
        }
    }

    /// <summary>
    /// At most three decimals, no trailing zeros and a point in every culture: 1.5 gives "1.5", 2
    /// gives "2" and 0.0004 gives "0".
    /// </summary>
    internal static string Format(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
