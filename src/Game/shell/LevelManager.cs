using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Math;
using Engine.Scenes;
using Engine.Storage;
using Engine.Tweening;

namespace Game.shell;

/// <summary>
/// The level catalogue: inactive level objects in play order. At start it activates the
/// stored level and names it after the level number.
/// </summary>
public class LevelManager : Component
{
    public const string LevelNamePrefix = "LEVEL_";
    public const int TweenCapacity = 1000;
    public const int SequenceCapacity = 5;

    public static LevelManager Instance = null!;

    public SceneObject[] AllLevelPrefabs = Array.Empty<SceneObject>();
    [RuntimeOnly] public SceneObject? ThisLevel;

    /// <summary>Catalogue index of the level to play.</summary>
    public static int LevelIndex
    {
        get => SettingsStore.GetInt(UiManager.LvlName, 0);
        set => SettingsStore.SetInt(UiManager.LvlName, value);
    }

    /// <summary>The number the player sees; counts up without limit.</summary>
    public static int LevelDisplay
    {
        get => SettingsStore.GetInt(UiManager.LvlDisplay, 1);
        set => SettingsStore.SetInt(UiManager.LvlDisplay, value);
    }

    protected override void OnCreate()
    {
        Instance = this;
        // tweens left over from the previous scene
        Tweens.KillAll(false);
    }

    protected override void OnStart() => LevelStartCall();

    public void LevelStartCall()
    {
        Application.UnloadUnusedAssets();
        SpawnLevel();
        Tweens.SetCapacity(TweenCapacity, SequenceCapacity);
        UiManager.Instance.onBeforePlayStartExtraCalls.Add(CallsOnPlayClicked);
        UiManager.Instance.levelStartExtraCalls.Add(CallsToHappenOnPlayStateSwitch);
    }

    /// <summary>Activates the stored level and hides the loading screen.</summary>
    public void SpawnLevel()
    {
        int n = AllLevelPrefabs.Length;
        if (n == 0)
        {
            Log.Error("The level catalogue is empty: there is no level to play", this);
            return;
        }
        int index = LevelIndex;
        if (index < 0 || index >= n)
        {
            // the catalogue got shorter since this was stored: go on with some other level
            int replacement = Rng.Range(0, n);
            Log.Warning($"Stored level index {index} is outside the catalogue of {n} levels; playing {replacement}", this);
            LevelIndex = index = replacement;
        }
        ThisLevel = AllLevelPrefabs[index];
        ThisLevel.SetActive(true);
        UiManager.Instance.allCanvas.loading.SetActive(false);
        ThisLevel.Name = LevelNamePrefix + NumberText.TwoDigits(LevelDisplay);
        ShellTrace.Level(ThisLevel.Name, index);
    }

    public void CallsOnPlayClicked() { }

    public void CallsToHappenOnPlayStateSwitch() { }
}
