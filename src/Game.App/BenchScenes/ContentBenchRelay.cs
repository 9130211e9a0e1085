using Engine.Events;
using Engine.Scenes;

namespace Game.App.BenchScenes;

/// <summary>A typical editor-wired source: an event list and an object reference.</summary>
public sealed class ContentBenchRelay : Component
{
    public EventList Event = new();
    public SceneObject? target;
    public string tagName = "";
}
