using Engine.Scenes;

namespace Game.shell;

/// <summary>
/// The shell's reporting point for level progression. The reports have no effect: the toolkit's
/// analytics manager is the one that sends events to the analytics service.
/// </summary>
public class AnalyticsManager : Component
{
    public static AnalyticsManager Instance = null!;

    protected override void OnCreate()
    {
        if (Instance.Alive() is null) Instance = this;
    }

    public void SendLevelStartEvent(int levelNo) { }

    public void SendLevelCompleteEvent(int levelNo) { }

    public void SendLevelFailEvent(int levelNo) { }
}
