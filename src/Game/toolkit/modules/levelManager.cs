using System.Collections;
using System.Numerics;
using Engine.Events;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Timing;
using Engine.UI;

namespace Quorvel.modules;

/// <summary>
/// Loads the next level of the batches before the first frame and shows the counters; a win
/// or a loss saves them, disables the manager and reloads the game scene. The object that
/// carries it must be named "levelManager" for the levels to find it.
/// </summary>
public class levelManager : Component
{
    public enum lvlType { None = 0, Basic = 1, Pro = 2 }

    public string gameName = "";
    [ContentField] float ReloadTime = 0.5f;
    public float totalLevels;
    public SceneObject? loadedLevel;
    public bool assignUI;
    public int timesPlayed;
    public List<UiText?> timePlayedUI = new();
    public int currentLevel;
    public List<UiText?> currentLevelUI = new();
    public LevelBatches?[] levelBatches = Array.Empty<LevelBatches?>();
    int batchNumber;
    public EventList LoadedEvent = new();
    public lvlType typeOfLvl;

    readonly CachedLabel timesPlayedText = new("Times Played:");
    readonly CachedLabel levelText = new("Level: ");

    public int BatchNumber => batchNumber;

    protected override void OnStart()
    {
        LevelSelection.Load(out timesPlayed, out currentLevel, out batchNumber);
        CreateLevel(GetNextLvl());
        UpdateUIText();
    }

    protected override void OnLateUpdate() => UpdateUIText();

    protected override void OnQuit() => LostLvl();

    public SceneObject? GetNextLvl() => LevelSelection.Next(levelBatches, ref batchNumber, ref timesPlayed, currentLevel);

    public void CreateLevel(SceneObject? template)
    {
        if (!Enabled || template.Alive() is not { } t) return;
        loadedLevel = SceneObject.Instantiate(t, Vector3.Zero, Quaternion.Identity);
        LoadedEvent.Invoke();
    }

    public void SetCurrentLevel(SceneObject? level) => loadedLevel = level;

    public void UpdateUIText()
    {
        var played = timesPlayedText.For(timesPlayed);
        foreach (var t in timePlayedUI)
            if (t.Alive() is { } text) text.Text = played;
        var number = levelText.For(currentLevel + 1);
        foreach (var t in currentLevelUI)
            if (t.Alive() is { } text) text.Text = number;
    }

    public void WonLvl()
    {
        if (Enabled)
        {
            currentLevel++;
            SaveData();
            StartRoutine(ReloadLvl(ReloadTime));
        }
        Enabled = false;
    }

    public void LostLvl()
    {
        if (Enabled)
        {
            LevelSelection.GiveBack(levelBatches, batchNumber);
            SaveData();
            StartRoutine(ReloadLvl(ReloadTime));
        }
        Enabled = false;
    }

    public void ReloadAfterTime() => StartRoutine(ReloadLvl(ReloadTime));

    /// <summary>Belongs to the manager and keeps running after the manager disabled itself.</summary>
    IEnumerator ReloadLvl(float seconds)
    {
        yield return Wait.Seconds(seconds);
        SceneLoader.LoadScene(0);
    }

    void SaveData() => LevelSelection.Save(timesPlayed, currentLevel, batchNumber);
}
