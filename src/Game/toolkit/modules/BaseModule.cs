using Engine.Scenes;

namespace Quorvel.modules;

/// <summary>
/// A piece of game functionality that runs only while a state keeps it started: the state
/// calls the start and stop, and forwards the frame, physics-step and after-frame ticks.
/// </summary>
public class BaseModule : Component, IModules
{
    /// <summary>The gate: gated operations do nothing while it is false.</summary>
    [ContentField] protected bool moduleEnabled;

    public void Enable() => moduleEnabled = true;

    public void Disable() => moduleEnabled = false;

    public bool isEnabled() => moduleEnabled;

    /// <summary>Asks whether a module can stand in for a T; the concrete module type is not consulted.</summary>
    public bool Implements<T>() => typeof(T).IsAssignableFrom(typeof(BaseModule));

    public virtual void StartModule() { }

    public virtual void UpdateModule() { }

    public virtual void LateUpdateModule() { }

    public virtual void FixedUpdateModule() { }

    public virtual void StopModule() { }

    /// <summary>Authoring: a new root object of that name carrying one new T.</summary>
    public static void MakeModule<T>(string name) where T : Component, new()
    {
        var obj = new SceneObject(name);
        obj.AddComponent<T>();
    }
}
