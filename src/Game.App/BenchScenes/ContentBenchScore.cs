using Engine.Scenes;

namespace Game.App.BenchScenes;

/// <summary>A typical counter: a label, a value and a reference to another counter.</summary>
public sealed class ContentBenchScore : Component
{
    public string purpose = "";
    public float counter;
    public ContentBenchScore? linked;
    public List<float> thresholds = new();

    public void Add(float f) => counter += f;
}
