namespace Engine.Storage;

/// <summary>
/// The in-memory side of the settings store: every value, plus which keys changed since
/// the last successful flush. A key in <see cref="DirtyKeys"/> that is no longer present was deleted.
/// </summary>
internal sealed class SettingsCache
{
    readonly Dictionary<string, SettingValue> values = new(StringComparer.Ordinal);
    readonly HashSet<string> dirty = new(StringComparer.Ordinal);

    /// <summary>A delete-all happened since the last flush: the file must be emptied before the dirty keys are written.</summary>
    public bool ClearAllPending { get; private set; }

    public bool HasChanges => ClearAllPending || dirty.Count > 0;
    public int Count => values.Count;
    public HashSet<string> DirtyKeys => dirty;
    public Dictionary<string, SettingValue> Values => values;

    public bool TryGet(string key, out SettingValue value) => values.TryGetValue(key, out value);

    public bool Contains(string key) => values.ContainsKey(key);

    public void Set(string key, SettingValue value)
    {
        if (values.TryGetValue(key, out var old) && old.Equals(value)) return;
        values[key] = value;
        dirty.Add(key);
    }

    public void Remove(string key)
    {
        if (values.Remove(key)) dirty.Add(key);
    }

    public void Clear()
    {
        values.Clear();
        dirty.Clear();
        ClearAllPending = true;
    }

    /// <summary>Fill from the file; loaded values are not changes.</summary>
    public void Load(string key, SettingValue value) => values[key] = value;

    public void MarkClean()
    {
        dirty.Clear();
        ClearAllPending = false;
    }

    /// <summary>Forget everything, including unsaved changes.</summary>
    public void Reset()
    {
        values.Clear();
        MarkClean();
    }
}
