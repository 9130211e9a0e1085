using Engine.Scenes;
using Engine.Timing;

namespace Quorvel.modules;

/// <summary>
/// A delay in game time that still ends while the game is stopped: with the time scale at 0 it
/// counts real time instead, so a restore or a quit after a full slow-down still happens.
/// Like every wait, a delay of zero resumes on a later frame.
/// </summary>
internal sealed class GameTimeWait : IRoutineWait
{
    readonly float seconds;
    readonly int startFrame;
    double lastScaled, lastReal, elapsed;

    public GameTimeWait(float seconds)
    {
        var clock = World.Current.Clock;
        this.seconds = seconds;
        startFrame = clock.FrameCount;
        lastScaled = clock.Time;
        lastReal = clock.RealTime;
    }

    public bool KeepWaiting
    {
        get
        {
            var clock = World.Current.Clock;
            elapsed += clock.TimeScale > 0f ? clock.Time - lastScaled : clock.RealTime - lastReal;
            lastScaled = clock.Time;
            lastReal = clock.RealTime;
            return clock.FrameCount == startFrame || elapsed < seconds - 1e-6;
        }
    }
}
