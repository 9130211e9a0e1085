using Engine.Events;
using Engine.Scenes;

namespace Game.components.events;

/// <summary>Fires after every frame in which no direct child is active (none at all included).</summary>
public class ifChildZero : Component
{
    public EventList ifChildZeroE = new();
    /// <summary>Whether some child was active at the last check.</summary>
    [RuntimeOnly] public bool isActive;

    protected override void OnLateUpdate() => CheckChilds();

    public void CheckChilds()
    {
        isActive = ChildCounts.Active(Transform) > 0;
        if (!isActive) ifChildZeroE.Invoke();
    }
}
