using Engine.Animation;
using Engine.Scenes;

namespace Engine.Tests.Animation;

/// <summary>A component with animatable "fill" and "alpha", standing in for UI parts.</summary>
public sealed class TestSink : Component, IAnimatedProperties
{
    public float fill = 0.25f;
    public float alpha = 1f;

    public int FindAnimatedProperty(string name) => name switch { "fill" => 0, "alpha" => 1, _ => -1 };
    public float GetAnimatedProperty(int handle) => handle == 0 ? fill : alpha;

    public void SetAnimatedProperty(int handle, float value)
    {
        if (handle == 0) fill = value; else alpha = value;
    }
}
