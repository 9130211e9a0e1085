/*
 * Gathers the direct parent's customEvent components once and invokes the matching lists directly,
 * bypassing DoEvent, so a disabled source fires too.
 */
using Engine.Diagnostics;
using Engine.Scenes;

namespace Game.components.events;

/// <summary>On start, fires the lists of the parent's custom events labelled eventPurpose.</summary>
public class doParentEvent : Component
{
    public string eventPurpose = "";

    readonly List<customEvent> parentEvents = new();

    protected override void OnStart()
    {
        var parent = Transform.Parent;
        if (parent is null)
        {
            ReportMissing(nameof(OnStart), "the parent object");
            return;
        }
        parentEvents.Clear();
        parent.SceneObject.GetComponents(parentEvents);
        // The match is case-sensitive, and several sources with the same label all fire, in
        // gathered order.
        foreach (var ev in parentEvents)
            if (ev.usedFor == eventPurpose) ev.Event.Invoke();
        parentEvents.Clear();
    }
}
