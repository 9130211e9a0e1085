using System.Collections;
using Engine.Diagnostics;
using Engine.Scenes;
using Engine.Timing;
using Engine.UI;

namespace Quorvel.modules;

/// <summary>Hands a level's texts to the level manager one frame after the level loaded, and forwards win and loss.</summary>
public class levelUiHandler : Component
{
    public levelManager? LM;
    public level? level;
    public List<UiText?> levelNumsUI = new();
    public List<UiText?> timePlayedUI = new();

    /// <summary>Meant for the manager's LoadedEvent.</summary>
    public void SetUI(levelManager manager)
    {
        LM = manager;
        StartRoutine(WaitAndDO());
    }

    IEnumerator WaitAndDO()
    {
        yield return Wait.Seconds(0f);
        if (Require(LM, nameof(SetUI)) is not { } manager) yield break;
        level = manager.loadedLevel.Alive()?.GetComponent<level>();
        if (level is null) yield break;
        if (Manager() is not { } target) yield break;
        // shared, not copied: the manager's per-frame refresh writes into these texts
        target.timePlayedUI = timePlayedUI;
        target.currentLevelUI = levelNumsUI;
    }

    public void WonLvl() => Manager()?.WonLvl();

    public void LostLvl() => Manager()?.LostLvl();

    levelManager? Manager()
    {
        var manager = level.Alive()?.levelManager.Alive()?.GetComponent<levelManager>();
        if (manager is null) ReportMissing("WonLvl/LostLvl", "the level's level manager");
        return manager;
    }
}
