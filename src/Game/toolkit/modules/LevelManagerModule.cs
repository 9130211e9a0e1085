using System.Collections;
using System.Numerics;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Math;
using Engine.Scenes;
using Engine.Timing;
using Engine.UI;

namespace Quorvel.modules;

/// <summary>
/// The state-driven level manager: a start loads the counters and, while no level is loaded,
/// instantiates the next level of the batches; win and loss save and reload the game scene.
/// Shares its settings keys with <see cref="levelManager"/>.
/// </summary>
public class LevelManagerModule : BaseModule
{
    public const string DisplayName = "Level Manager Module";

    public enum lvlType { None = 0, Basic = 1, Pro = 2 }

    [ContentField] float ReloadTIme = 0f;
    public float totalLevels;
    /// <summary>The level instance; while set, a start creates no level.</summary>
    public SceneObject? loadedLevel;
    public bool assignUI;
    public int timesPlayed;
    public UiText?[] timePlayedUI = Array.Empty<UiText?>();
    public int currentLevel;
    public UiText?[] currentLevelUI = Array.Empty<UiText?>();
    public LevelBatches?[] levelBatches = Array.Empty<LevelBatches?>();
    int batchNumber;
    public lvlType typeOfLvl;

    public int BatchNumber => batchNumber;

    public static void CreateAsset() => MakeModule<LevelManagerModule>(DisplayName);

    public override void StartModule()
    {
        Enable();
        LoadData();
        UpdateUIText();
        if (moduleEnabled && loadedLevel.Alive() is null) CreateLevel(GetNextLvl());
    }

    public override void UpdateModule() { }

    /// <summary>The level instance stays.</summary>
    public override void StopModule() => Disable();

    protected override void OnQuit() => LostLvl();

    /// <summary>Bare numbers, shown at start before the new load is counted.</summary>
    public void UpdateUIText()
    {
        var played = NumberText.Int(timesPlayed);
        foreach (var t in timePlayedUI)
            if (t.Alive() is { } text) text.Text = played;
        var won = NumberText.Int(currentLevel);
        foreach (var t in currentLevelUI)
            if (t.Alive() is { } text) text.Text = won;
    }

    public SceneObject? GetNextLvl()
    {
        var level = LevelSelection.Next(levelBatches, ref batchNumber, ref timesPlayed, currentLevel);
        if (level is not null) Log.Info(level.Name, this);
        return level;
    }

    public void CreateLevel(SceneObject? template)
    {
        if (!moduleEnabled || template.Alive() is not { } t) return;
        loadedLevel = SceneObject.Instantiate(t, Vector3.Zero, Quaternion.Identity);
    }

    public bool AllLevelsLoaded() => LevelSelection.AllLevelsLoaded(levelBatches);

    public void ResetAllBatches() => LevelSelection.ResetAllBatches(levelBatches);

    public void LoadData() => LevelSelection.Load(out timesPlayed, out currentLevel, out batchNumber);

    public void SaveData() => LevelSelection.Save(timesPlayed, currentLevel, batchNumber);

    /// <summary>Stays enabled: every further call counts another win and starts another reload.</summary>
    public void WonLvl()
    {
        if (!moduleEnabled) return;
        currentLevel++;
        SaveData();
        StartRoutine(ReloadLvl(ReloadTIme));
    }

    public void LostLvl()
    {
        if (!moduleEnabled) return;
        LevelSelection.GiveBack(levelBatches, batchNumber);
        SaveData();
        StartRoutine(ReloadLvl(ReloadTIme));
    }

    public void ReloadAfterTime() => StartRoutine(ReloadLvl(ReloadTIme));

    /// <summary>Belongs to the module component: stopping the module does not cancel it.</summary>
    IEnumerator ReloadLvl(float seconds)
    {
        yield return Wait.Seconds(seconds);
        SceneLoader.LoadScene(0);
    }
}
