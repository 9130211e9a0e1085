using Engine.Scenes;

namespace Engine.Storage;

/// <summary>
/// The persistent key/value settings of the game: 32-bit ints, floats and strings by
/// case-sensitive key, a default when missing. These are the current world's
/// (<see cref="StoredSettings"/>): each host keeps its own, and asking with no world current is
/// an error rather than a store made on the side. Main thread only.
/// </summary>
public static class SettingsStore
{
    public const string FileName = "settings.db";

    /// <summary>The current world's store.</summary>
    public static StoredSettings Current => StoredSettings.Of(World.Current);

    /// <summary>Raised on every write with the key and the value written.</summary>
    public static event Action<string, object>? Written
    {
        add => Current.Written += value;
        remove => Current.Written -= value;
    }

    /// <summary>Raised on every delete with the key, or null for <see cref="DeleteAll"/>.</summary>
    public static event Action<string?>? Deleted
    {
        add => Current.Deleted += value;
        remove => Current.Deleted -= value;
    }

    public static bool IsOpen => Current.IsOpen;
    public static string? FilePath => Current.FilePath;

    public static void Open(string dataDir) => Current.Open(dataDir);
    /// <summary>Opens the store of <paramref name="dataDir"/> on a worker while the launch does other work; the first open of that folder takes it (<see cref="StoredSettings.OpenAhead"/>).</summary>
    public static void OpenAhead(string dataDir) => StoredSettings.OpenAhead(dataDir);
    public static void KeepInMemory() => Current.KeepInMemory();
    public static void Close() => Current.Close();
    public static void FlushFrame() => Current.FlushFrame();
    public static void Save() => Current.Save();

    public static int GetInt(string key, int def = 0) => Current.GetInt(key, def);
    public static float GetFloat(string key, float def = 0) => Current.GetFloat(key, def);
    public static string GetString(string key, string def = "") => Current.GetString(key, def);
    public static bool HasKey(string key) => Current.HasKey(key);
    public static SettingKind? KindOf(string key) => Current.KindOf(key);

    public static void SetInt(string key, int value) => Current.SetInt(key, value);
    public static void SetFloat(string key, float value) => Current.SetFloat(key, value);
    public static void SetString(string key, string value) => Current.SetString(key, value);
    public static void DeleteKey(string key) => Current.DeleteKey(key);
    public static void DeleteAll() => Current.DeleteAll();
}
