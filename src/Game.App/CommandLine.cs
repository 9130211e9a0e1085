/*
 * Declares the options and subcommands, parses the arguments and returns the exit code. Run builds
 * the command tree and invokes the command that was named; with no subcommand that is Play, which
 * copies the parsed values into AppOptions, refuses combinations that cannot work and passes on to
 * Benches.Run or Launcher.Run. The option fields serve twice, as declarations added to the root in
 * Run and as the keys by which Play reads the values. Parse errors and refusals print one line on
 * standard error and return 2.
 */
using System.CommandLine;
using System.Globalization;

namespace Game.App;

/// <summary>The game's command line: play (window or headless), benches and content tools.</summary>
public sealed class CommandLine
{
    readonly Option<bool> headless = new("--headless") { Description = "run without a window on the fixed clock" };
    /// <summary>
    /// The custom parser replaces the library's own conversion, so a bad number gets the message
    /// written in OptionParsers.
    /// </summary>
    readonly Option<int> frames = new("--frames") { Description = "stop after N frames", CustomParser = OptionParsers.Positive("--frames", "600") };
    readonly Option<float> dt = new("--dt") { Description = "frame time of the fixed clock in seconds (default 1/60)", CustomParser = OptionParsers.Seconds("--dt") };
    readonly Option<string?> input = new("--input") { Description = "scripted pointer input, JSON lines {t, type, x, y}" };
    readonly Option<string?> dataDir = new("--data-dir") { Description = "folder of the settings store and logs" };
    readonly Option<bool> trace = new("--trace") { Description = "one JSON line per game event on standard output" };
    /// <summary>
    /// The names listed here are only help text; the switch in Benches.Run decides what is
    /// accepted, so a new mode has to be added in both.
    /// </summary>
    readonly Option<string?> bench = new("--bench") { Description = "quick measurement: frame, reload, settings, tweens, physics, navigation, draw, draw-level, level, startup, hot-reload" };
    readonly Option<string?> screenshot = new("--screenshot") { Description = "save a PNG of the window at --screenshot-frame" };
    readonly Option<int> screenshotFrame = new("--screenshot-frame") { Description = "frame of the screenshot (default 120)", CustomParser = OptionParsers.Positive("--screenshot-frame", "120") };
    readonly Option<string?> analyticsUrl = new("--analytics-url") { Description = "collector that receives analytics batches by HTTP POST" };
    readonly Option<string?> probeUrl = new("--probe-url") { Description = "address the connectivity probe requests" };
    readonly Option<string?> build = new("--build") { Description = "content build to play: main (default) or toolkit" };
    readonly Option<string?> content = new("--content") { Description = "content folder (default: the repository's content/)" };
    readonly Option<long> seed = new("--seed") { Description = "seed of every random draw (default: picked at random and named in the trace)", CustomParser = OptionParsers.Whole("--seed") };
    readonly Option<string?> record = new("--record") { Description = "write the window's pointer input to FILE in the --input format" };
    readonly Option<int> level = new("--level") { Description = "start on level N for this run, leaving the stored progress as it was", CustomParser = OptionParsers.Positive("--level", "3") };
    /// <summary>
    /// Accepts any number of words, so stray ones pass the parser; Play refuses them when there is
    /// no --bench.
    /// </summary>
    readonly Argument<string[]> rest = new("args") { Arity = ArgumentArity.ZeroOrMore, Description = "argument of a --bench mode (level number)" };

    public int Run(string[] args)
    {
        var root = new RootCommand("Quorvel Runner, a hyper-casual 3D game");
        // An option field left out of this array would be rejected on the command line as
        // unrecognised.
        foreach (var o in new Option[] { headless, frames, dt, input, dataDir, trace, bench, screenshot, screenshotFrame, analyticsUrl, probeUrl, build, content, seed, record, level })
            root.Options.Add(o);
        root.Arguments.Add(rest);
        root.SetAction(Play);

        var checkDir = new Argument<string?>("dir") { Arity = ArgumentArity.ZeroOrOne, Description = "content folder to validate" };
        var check = new Command("check", "validate content files and print ok or the errors") { checkDir };
        check.SetAction(r => Tools.Check(r.GetValue(checkDir) ?? ContentLocator.Find()));
        root.Subcommands.Add(check);

        var components = new Command("components", "list every component and asset type a designer can use");
        components.SetAction(_ => Tools.Components());
        root.Subcommands.Add(components);

        var moduleName = new Argument<string>("name") { Description = "display name of the new module" };
        var modulePath = new Argument<string>("path") { Description = "content file to write" };
        var newModule = new Command("new-module", "write a content file for a new toolkit module") { moduleName, modulePath };
        // Both arguments take exactly one value by default, so a missing one is a parse error and
        // this action never sees null.
        newModule.SetAction(r => Tools.NewModule(r.GetValue(moduleName)!, r.GetValue(modulePath)!));
        root.Subcommands.Add(newModule);

        var assetType = new Argument<string>("type") { Description = "asset type from the components listing" };
        var assetPath = new Argument<string>("path") { Description = "content file to write" };
        var newAsset = new Command("new-asset", "write a content file for a new asset") { assetType, assetPath };
        newAsset.SetAction(r => Tools.NewAsset(r.GetValue(assetType)!, r.GetValue(assetPath)!));
        root.Subcommands.Add(newAsset);

        var parsed = root.Parse(args);
        // Handled before Invoke, which would otherwise answer with the library's own error output
        // and exit code. Only the first error is shown.
        if (parsed.Errors.Count > 0)
        {
            Console.Error.WriteLine("error: " + parsed.Errors[0].Message);
            return 2;
        }
        return parsed.Invoke();
    }

    int Play(ParseResult r)
    {
        // GetResult is null when an option was not given, which GetValue alone cannot tell from a
        // zero. Without --dt the frame time is 1/60 and FixedClock is false; with --dt 0.02 it is
        // 0.02 and FixedClock is true. Frames, Seed and Level stay null when absent, so later code
        // can choose its own default.
        var options = new AppOptions
        {
            Headless = r.GetValue(headless),
            Frames = r.GetResult(frames) is null ? null : r.GetValue(frames),
            FrameTime = r.GetResult(dt) is null ? 1f / 60f : r.GetValue(dt),
            FixedClock = r.GetResult(dt) is not null,
            InputFile = r.GetValue(input),
            DataDir = r.GetValue(dataDir),
            Trace = r.GetValue(trace),
            Seed = r.GetResult(seed) is null ? null : r.GetValue(seed),
            RecordFile = r.GetValue(record),
            Level = r.GetResult(level) is null ? null : r.GetValue(level),
            Bench = r.GetValue(bench),
            BenchArgument = 1,
            Screenshot = r.GetValue(screenshot),
            ScreenshotFrame = r.GetResult(screenshotFrame) is null ? 120 : r.GetValue(screenshotFrame),
            AnalyticsUrl = r.GetValue(analyticsUrl),
            ProbeUrl = r.GetValue(probeUrl),
            Build = r.GetValue(build) ?? "main",
            ContentDir = r.GetValue(content) ?? ContentLocator.Find(),
        };
        if (options.InputFile is not null && !File.Exists(options.InputFile))
            return Fail($"cannot read input file '{options.InputFile}'");
        if (options.Screenshot is not null && options.Headless)
            return Fail("--screenshot saves the window: it goes without --headless");
        // Problem creates the folder as part of its test, so a folder that passes exists from here
        // on, for benches as well as for play.
        if (options.DataDir is not null && DataFolderCheck.Problem(options.DataDir, "--data-dir") is { } badDir)
            return Fail(badDir);
        // A recording captures live pointer input from a window; a headless run has no window, and
        // a scripted one takes its input from the file.
        if (options.RecordFile is not null && (options.Headless || options.InputFile is not null))
            return Fail("--record records the window's own input: it goes without --headless and --input");
        var extra = r.GetValue(rest) ?? Array.Empty<string>();
        if (options.Bench is null && extra.Length > 0)
            return Fail($"unrecognised argument '{extra[0]}'");
        if (options.Bench is not null && extra.Length > 0)
        {
            // NumberStyles.None allows digits only: "3" gives 3, while "+3", "-1" and " 3" fail to
            // parse and "0" fails the range test.
            if (!int.TryParse(extra[0], NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                return Fail($"--bench {options.Bench} takes a level number from 1, such as 3; '{extra[0]}' is not one");
            options.BenchArgument = n;
        }
        // Benches branch off here, so none of the launcher's setup, such as the trace writer or
        // the JIT profile, happens for them.
        if (options.Bench is not null) return Benches.Run(options);
        return Launcher.Run(options);
    }

    /// <summary>
    /// Returns the exit code as well as printing, so callers can report and leave in one statement.
    /// Benches and Launcher use it too.
    /// </summary>
    internal static int Fail(string message)
    {
        Console.Error.WriteLine("error: " + message);
        return 2;
    }
}
