/*
 * Keeps a launch count in SettingsStore: the first live counter raises it once on creation, then
 * outlives scene loads, so later copies find it and destroy themselves without counting.
 */
using Engine.Scenes;
using Engine.Storage;

namespace Game.shell;

/// <summary>Counts launches: the first counter survives scene loads, the copies reloads bring along go.</summary>
public class GameSessionCounter : Component
{
    public const string gameCountString = "gameCounter";

    static GameSessionCounter? instance;

    [RuntimeOnly] public int gameCounterMain;

    public static int gameCount
    {
        get => SettingsStore.GetInt(gameCountString);
        set => SettingsStore.SetInt(gameCountString, value);
    }

    protected override void OnCreate()
    {
        if (instance.Alive() is null)
        {
            instance = this;
            IncreaseSessionCounter();
            SceneObject.SurviveLoads();
        }
        else if (instance != this)
        {
            SceneObject.Destroy(SceneObject);
        }
    }

    public void IncreaseSessionCounter()
    {
        // With 4 stored, field and store both become 5; the once-only guard is in OnCreate, so
        // another call counts again.
        gameCounterMain = gameCount + 1;
        gameCount = gameCounterMain;
    }
}
