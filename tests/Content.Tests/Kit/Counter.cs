using Engine.Scenes;

namespace Content.Tests.Kit;

/// <summary>A labelled number other components read, like the game's counters.</summary>
public class Counter : Component
{
    public string purpose = "";
    public float counter;

    public void Add(float f) => counter += f;
    public void Add(int i) => counter += i * 100;
    public void Reset() => counter = 0;
}
