using Engine.Scenes;

namespace Content.Tests.Kit;

/// <summary>Notes, at its creation hook, what it can already see of the tree.</summary>
public sealed class CreateProbe : Component
{
    public Counter? other;
    public SceneObject? later;
    [RuntimeOnly] public float seenCounter = -1;
    [RuntimeOnly] public bool sawLater;
    public static int Created;

    protected internal override void OnCreate()
    {
        Created++;
        seenCounter = other?.counter ?? -2;
        sawLater = later is not null && later.GetComponent<Counter>() is not null;
    }
}
