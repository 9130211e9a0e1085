namespace Engine.Scenes;

/// <summary>
/// Shared data outside the scene (event channels, batches, materials...). Assets and their
/// run-time changes survive scene loads; the content loader keeps one instance per file.
/// </summary>
public abstract class Asset
{
    public string Name { get; set; } = "";

    /// <summary>Called once after the loader has filled the fields.</summary>
    public virtual void OnLoaded() { }

    public override string ToString() => $"{GetType().Name} '{Name}'";
}
