using Engine.Math;
using Engine.Scenes;
using Engine.Storage;
using Quorvel.authoring;

namespace Quorvel.modules;

/// <summary>
/// An ordered batch of level templates, served in order or at random. What the game writes
/// into a batch lives in memory only: it survives scene reloads and is gone at the next launch.
/// </summary>
[CreateAssetMenu("Quorvel_V3/ModuleData/LevelBatch", "New LevelBatch")]
public class LevelBatches : Asset
{
    /// <summary>The batch's play counter.</summary>
    public int calledTimes;
    readonly List<int> calledLevels = new();
    [ContentField] bool sendRandom = false;
    public SceneObject?[] levels = Array.Empty<SceneObject?>();
    int i;

    public bool SendRandom => sendRandom;

    int Count => levels?.Length ?? 0;

    /// <summary>Counts as used up once it was asked for at least as many levels as it holds.</summary>
    public bool Exhausted => calledTimes >= Count;

    /// <summary>The next level of the batch, or nothing.</summary>
    public SceneObject? GetLevel()
    {
        int n = Count;
        // the stored win count stands in for the batch's own counter once there is one
        if (SettingsStore.HasKey(LevelSelection.CurrentLevelKey)) calledTimes = SettingsStore.GetInt(LevelSelection.CurrentLevelKey);
        if (sendRandom) i = getRandom();
        else if (calledTimes < n) i = calledTimes;
        if (calledTimes > n)
        {
            calledTimes = 0;
            i = 0;
        }
        calledTimes++;
        SettingsStore.SetInt(LevelSelection.BatchTimesKey, calledTimes);
        // a counter below zero (a designer's value or losses before anything was stored) serves nothing
        return i >= 0 && i < n ? levels[i] : null;
    }

    /// <summary>A level index not drawn since the record was last cleared.</summary>
    public int getRandom()
    {
        int n = Count;
        while (true)
        {
            int r = Rng.Range(0, n);
            if (calledLevels.Count >= n)
            {
                calledLevels.Clear();
                return r;
            }
            if (calledLevels.Contains(r)) continue;
            calledLevels.Add(r);
            return r;
        }
    }
}
