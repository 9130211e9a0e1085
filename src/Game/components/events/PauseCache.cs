using Engine.Timing;

namespace Game.components.events;

/// <summary>Reuses one wait value while the pause length stays the same, so a repeating routine doesn't allocate per pause.</summary>
internal struct PauseCache
{
    WaitSeconds? wait;

    public WaitSeconds For(float seconds) =>
        wait is { } w && w.Seconds.Equals(seconds) ? w : wait = Wait.Seconds(seconds);
}
