using Stopwatch = System.Diagnostics.Stopwatch;
using Engine.Hosting;

namespace Game.shell;

/// <summary>
/// The shell's trace lines (state, level, screen, coins, reload). Field names are part of the
/// trace interface; reload lines carry wall-clock milliseconds so load times can be read off.
/// </summary>
public static class ShellTrace
{
    static readonly long start = Stopwatch.GetTimestamp();
    static readonly string[] stateNames = Enum.GetNames<GameState>();

    /// <summary>Wall-clock milliseconds since the process first touched the shell.</summary>
    public static double RealMilliseconds => Stopwatch.GetElapsedTime(start).TotalMilliseconds;

    public static void State(GameState state)
    {
        if (!Trace.Enabled) return;
        int i = (int)state;
        Trace.Emit("state", ("state", i >= 0 && i < stateNames.Length ? stateNames[i] : i.ToString()));
    }

    public static void Level(string name, int index)
    {
        if (Trace.Enabled) Trace.Emit("level", ("name", name), ("index", index));
    }

    public static void Screen(string screen)
    {
        if (Trace.Enabled) Trace.Emit("screen", ("screen", screen));
    }

    public static void Coins(int total)
    {
        if (Trace.Enabled) Trace.Emit("coins", ("total", total));
    }

    public static void ReloadRequested(int sceneIndex)
    {
        if (Trace.Enabled) Trace.Emit("reload", ("scene", sceneIndex), ("realMs", System.Math.Round(RealMilliseconds, 3)));
    }
}
