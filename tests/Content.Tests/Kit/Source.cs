/*
 * Offers the binder one field for each shape of reference, record and event list, and leaves the
 * checking to the tests that read them. Lists and records start out non-null, while single
 * references stay null until bound.
 */
using Engine.Events;
using Engine.Scenes;

namespace Content.Tests.Kit;

/// <summary>Event lists and references of every kind.</summary>
public sealed class Source : Component
{
    public sealed class Entry
    {
        public bool active = true;
        public string tagName = "";
        public EventList OnHit = new();
        public SceneObject? target;
    }

    // private records are still set through the public field that holds them
    sealed class Hidden
    {
#pragma warning disable CS0649 // set by the binder only, which is what the fixture tests
        public int depth;
#pragma warning restore CS0649
    }

    /// <summary>
    /// Type and field are both private; ContentField marks the field for binding, and SecretDepth
    /// exposes the result.
    /// </summary>
    [ContentField] Hidden secret = new();
    public int SecretDepth => secret.depth;

    public EventList Event = new();
    public EventList<int> IntEvent = new();
    public EventList<SceneObject> ObjectEvent = new();
    /// <summary>
    /// Being readonly, this list must be filled in place.
    /// </summary>
    public readonly EventList Fixed = new();
    public List<Entry> entries = new();
    public Entry single = new();
    public SceneObject? target;
    public Transform? anchor;
    public Counter? counterRef;
    public Component? anyComponent;
    public SceneObject[] prefabs = Array.Empty<SceneObject>();
    public ScoreTable? table;
    public SceneObjectChannel? channel;
    public Action? callbacks;
    public Dictionary<string, int>? lookup;
}
