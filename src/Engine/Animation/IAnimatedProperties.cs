namespace Engine.Animation;

/// <summary>
/// Lets clips drive float properties of a component (colour channels, alpha, fill...) without
/// the animation code knowing the component's type. Clips resolve a name to a handle once,
/// when they bind, and then only pass handles.
/// </summary>
public interface IAnimatedProperties
{
    /// <summary>A handle of 0 or more for a property this component lets clips drive, or -1.</summary>
    int FindAnimatedProperty(string name);

    float GetAnimatedProperty(int handle);

    void SetAnimatedProperty(int handle, float value);
}
