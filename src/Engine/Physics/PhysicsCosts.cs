using System.Diagnostics;

namespace Engine.Physics;

/// <summary>
/// Where the physics steps of a world spent their time, in stopwatch ticks summed since the
/// last <see cref="Reset"/>: the simulation's own step, and our layer around it (handing moved
/// objects to the simulation and poses back, contact tracking, hook dispatch without the
/// hooks' own work).
/// </summary>
public sealed class PhysicsCosts
{
    public int Steps { get; internal set; }
    /// <summary>The simulation's own step.</summary>
    public long SimulationTicks { get; internal set; }
    /// <summary>Moved and edited objects to the simulation, then poses back to the objects.</summary>
    public long SyncTicks { get; internal set; }
    /// <summary>Trigger overlaps and solid contacts diffed into begins, stays and ends.</summary>
    public long ContactTicks { get; internal set; }
    /// <summary>Contact hooks called on components, the hooks' own work included.</summary>
    public long DispatchTicks { get; internal set; }
    /// <summary>The part of <see cref="DispatchTicks"/> spent inside the hooks: the game's work, not the layer's.</summary>
    public long HookTicks { get; internal set; }

    /// <summary>Collider pairs the broad phase handed to the trigger pass.</summary>
    public long TriggerCandidates { get; internal set; }
    /// <summary>Collider pairs the trigger pass looked at, from the broad phase or its own queries (the broad phase's own box tests not counted).</summary>
    public long PairTests { get; internal set; }

    public long LayerTicks => SyncTicks + ContactTicks + DispatchTicks - HookTicks;

    public static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Our layer's time over the simulation's in the same steps (0 when nothing was simulated).</summary>
    public double LayerRatio => SimulationTicks > 0 ? (double)LayerTicks / SimulationTicks : 0;

    public void Reset()
    {
        Steps = 0;
        SimulationTicks = SyncTicks = ContactTicks = DispatchTicks = HookTicks = 0;
        TriggerCandidates = PairTests = 0;
    }
}
