using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Services;
using Engine.Storage;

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
            if (e.Level == LogLevel.Info) return;
            Trace.Emit(e.Level == LogLevel.Warning ? "warning" : "error", ("message", e.Message), ("object", e.ObjectPath));
        });
        SettingsStore.Written += (key, value) => Trace.Emit("setting", ("key", key), ("value", value));
        SettingsStore.Deleted += key => Trace.Emit("setting-deleted", ("key", key));
        Haptics.Requested += ms => Trace.Emit("haptics", ("ms", ms));
        Haptics.Cancelled += () => Trace.Emit("haptics", ("ms", 0), ("cancel", true));
        AnalyticsClient.Recorded += e => Trace.Emit("analytics",
            ("event", e.Type.ToString()), ("status", e.Status?.ToString()), ("part1", e.Part1), ("part2", e.Part2), ("part3", e.Part3), ("id", e.Id.ToString()));
    }
}
