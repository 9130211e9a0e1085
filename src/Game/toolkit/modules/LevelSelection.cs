using Engine.Diagnostics;
using Engine.Scenes;
using Engine.Storage;

namespace Quorvel.modules;

/// <summary>
/// The next-level selection over batches and the stored counters, shared by the level manager
/// component and the level manager module so both serve the same levels from the same keys.
/// </summary>
public static class LevelSelection
{
    public const string TimesPlayedKey = "timesPlayed";
    public const string CurrentLevelKey = "currentLevel";
    public const string BatchNumberKey = "batchNumber";
    public const string BatchTimesKey = "BatchTimes";

    /// <summary>
    /// A designer's pick from the command line: the next selection serves this level (1-based,
    /// counted through the batches in order) instead of the stored one, once.
    /// </summary>
    public static int? StartAt { get; set; }

    public static bool AllLevelsLoaded(LevelBatches?[]? batches)
    {
        if (batches is null) return true;
        foreach (var b in batches)
            if (b is not null && !b.Exhausted) return false;
        return true;
    }

    public static void ResetAllBatches(LevelBatches?[]? batches)
    {
        if (batches is null) return;
        foreach (var b in batches)
            if (b is not null) b.calledTimes = 0;
    }

    public static void Load(out int timesPlayed, out int currentLevel, out int batchNumber)
    {
        timesPlayed = SettingsStore.GetInt(TimesPlayedKey, 0);
        currentLevel = SettingsStore.GetInt(CurrentLevelKey, 0);
        batchNumber = SettingsStore.GetInt(BatchNumberKey, 0);
    }

    public static void Save(int timesPlayed, int currentLevel, int batchNumber)
    {
        SettingsStore.SetInt(TimesPlayedKey, timesPlayed);
        SettingsStore.SetInt(CurrentLevelKey, currentLevel);
        SettingsStore.SetInt(BatchNumberKey, batchNumber);
    }

    /// <summary>
    /// Picks the batch (a used-up one hands over to the next, one step per selection), asks it for
    /// a level, counts the load and saves. With no batches nothing is returned or saved.
    /// </summary>
    public static SceneObject? Next(LevelBatches?[]? batches, ref int batchNumber, ref int timesPlayed, int currentLevel)
    {
        if (StartAt is int wanted)
        {
            StartAt = null;
            if (Pick(batches, wanted, ref batchNumber) is { } picked)
            {
                timesPlayed++;
                Save(timesPlayed, currentLevel, batchNumber);
                return picked;
            }
        }
        int count = batches?.Length ?? 0;
        LevelBatches? taken;
        if (AllLevelsLoaded(batches))
        {
            ResetAllBatches(batches);
            batchNumber = 0;
            taken = count > 0 ? batches![0] : null;
        }
        else if (batchNumber >= count || batchNumber < 0)
        {
            batchNumber = 0;
            taken = batches![0];
        }
        else
        {
            taken = batches![batchNumber];
            if (taken is null || taken.Exhausted)
            {
                batchNumber++;
                if (batchNumber >= count) batchNumber = 0;
                taken = batches[batchNumber];
            }
        }
        if (count == 0) return null;

        var level = taken?.GetLevel();
        timesPlayed++;
        Save(timesPlayed, currentLevel, batchNumber);
        return level;
    }

    static SceneObject? Pick(LevelBatches?[]? batches, int wanted, ref int batchNumber)
    {
        int index = wanted - 1, total = 0;
        for (int b = 0; batches is not null && b < batches.Length; b++)
        {
            var levels = batches[b]?.levels ?? Array.Empty<SceneObject?>();
            total += levels.Length;
            if (index < 0 || index >= levels.Length)
            {
                index -= levels.Length;
                continue;
            }
            batchNumber = b;
            batches[b]!.calledTimes = index + 1;
            if (levels[index] is { } level) return level;
            break;
        }
        Log.Error($"Level {wanted} is not among the {total} levels of the batches; playing the stored one");
        return null;
    }

    /// <summary>A loss gives the batch in play its request back (in memory).</summary>
    public static void GiveBack(LevelBatches?[]? batches, int batchNumber)
    {
        if (batches is not null && batchNumber >= 0 && batchNumber < batches.Length && batches[batchNumber] is { } b) b.calledTimes--;
    }
}
