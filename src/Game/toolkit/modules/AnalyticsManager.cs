using Engine.Hosting;
using Engine.Scenes;
using Engine.Services;

namespace Quorvel.modules;

/// <summary>
/// Opens an analytics session half a second after its first frame and closes it when destroyed
/// (so at every scene reload), and reports level start, completion and failure as progression
/// events "Level_" + the loaded level's number.
/// </summary>
public class AnalyticsManager : Component
{
    const string LevelPrefix = "Level_";
    const float SessionDelay = 0.5f;

    /// <summary>The first live manager; a later one is neither registered nor removed.</summary>
    public static AnalyticsManager? Instance;

    protected override void OnCreate()
    {
        if (Instance.Alive() is null) Instance = this;
    }

    protected override void OnStart()
    {
        AnalyticsClient.Initialize();
        Invoke(nameof(StartAnalyticsSession), SessionDelay);
    }

    protected override void OnDestroy() => EndAnalyticsSession();

    // the session opens first, so its start marker is filed under the session it opens
    public void StartAnalyticsSession()
    {
        AnalyticsClient.SessionStart();
        AnalyticsClient.Progression(ProgressionStatus.Start, Application.Version, "Session_Start");
    }

    public void EndAnalyticsSession()
    {
        AnalyticsClient.Progression(ProgressionStatus.Complete, Application.Version, "Session_End");
        AnalyticsClient.SessionEnd();
    }

    public void SendLevelStartEvent(levelManager manager) => Send(ProgressionStatus.Start, manager.Alive()?.loadedLevel);

    public void SendLevelCompleteEvent(levelManager manager) => Send(ProgressionStatus.Complete, manager.Alive()?.loadedLevel);

    public void SendLevelFailEvent(levelManager manager) => Send(ProgressionStatus.Fail, manager.Alive()?.loadedLevel);

    // the same reports for a scene run by states, whose levels come from the level manager module
    public void SendLevelStartEvent(LevelManagerModule manager) => Send(ProgressionStatus.Start, manager.Alive()?.loadedLevel);

    public void SendLevelCompleteEvent(LevelManagerModule manager) => Send(ProgressionStatus.Complete, manager.Alive()?.loadedLevel);

    public void SendLevelFailEvent(LevelManagerModule manager) => Send(ProgressionStatus.Fail, manager.Alive()?.loadedLevel);

    /// <summary>Accepts an area name and sends nothing.</summary>
    public void SendUnlockAreaEvent(string area) { }

    static void Send(ProgressionStatus status, SceneObject? loaded)
    {
        if (loaded.Alive()?.GetComponent<level>() is not { } level) return;
        AnalyticsClient.Progression(status, LevelPrefix + level.levelnum.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
