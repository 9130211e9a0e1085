namespace Quorvel.modules;

/// <summary>What a state needs of a module: a gate, and a start and a stop.</summary>
public interface IModules
{
    void Enable();
    void Disable();
    bool isEnabled();
    void StartModule();
    void StopModule();
    bool Implements<T>();
}
