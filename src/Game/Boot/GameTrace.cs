using Engine.Audio;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Services;
using Engine.Storage;
using Game.shell;

namespace Game.Boot;

/// <summary>Turns engine and service events into trace lines; the field names are a stable interface.</summary>
public static class GameTrace
{
    static bool attached;

    public static void Attach()
    {
        if (attached) return;
        attached = true;
        Log.AddSink(e =>
        {
            // lines about the machine (window, sound device) would tell a window run from a headless one
            if (e.Machine || !Trace.Enabled) return;
            var type = e.Level switch { LogLevel.Warning => "warning", LogLevel.Error => "error", _ => "log" };
            Trace.Emit(type, ("message", e.Message), ("object", e.ObjectPath));
        });
        // these stay for the whole process: while no trace is open a vibration or a report boxes and formats nothing
        Haptics.Requested += ms =>
        {
            if (Trace.Enabled) Trace.Emit("haptics", ("ms", ms));
        };
        Haptics.Cancelled += () =>
        {
            if (Trace.Enabled) Trace.Emit("haptics", ("ms", 0), ("cancel", true));
        };
        AnalyticsClient.Recorded += e =>
        {
            if (Trace.Enabled)
                Trace.Emit("analytics", ("event", e.Type.ToString()), ("status", e.Status?.ToString()), ("part1", e.Part1), ("part2", e.Part2), ("part3", e.Part3), ("id", e.Id.ToString()));
        };
        Sound.Played += clip => Trace.Emit("sound", ("clip", clip));
    }

    /// <summary>
    /// The host's setting writes and deletes, and a "scene-shown" line once the first frame of a newly loaded scene has been drawn, with
    /// wall-clock milliseconds to set against the "reload" line that asked for it.
    /// </summary>
    public static void AttachHost(GameHost host)
    {
        var settings = StoredSettings.Of(host.World);
        settings.Written += (key, value) => Trace.Emit("setting", ("key", key), ("value", value));
        settings.Deleted += key => Trace.Emit("setting-deleted", ("key", key));
        int? shown = null;
        host.Scenes.Loaded += index => shown = index;
        host.AddSystem(FramePhase.Flush, () =>
        {
            if (shown is not int index) return;
            shown = null;
            Trace.Emit("scene-shown", ("scene", index), ("realMs", System.Math.Round(ShellTrace.RealMilliseconds, 3)));
        });
    }
}
