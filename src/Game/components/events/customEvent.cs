using Engine.Diagnostics;
using Engine.Events;
using Engine.Scenes;

namespace Game.components.events;

/// <summary>
/// Base of the editor-wired event sources: owns one list and fires it from DoEvent.
/// Derived sources change what the two virtual DoEvent forms do.
/// </summary>
public class customEvent : Component
{
    /// <summary>Designer label: logged by the int and float forms, and the key doParentEvent looks for.</summary>
    public string? usedFor;
    public EventList Event = new();

    // The siblings seen by the last DoEvent(int); reused so repeated calls don't allocate.
    readonly List<customEvent> allCustomEvents = new();

    public virtual void DoEvent()
    {
        if (Enabled) Event.Invoke();
    }

    /// <summary>Fires whether or not this component is enabled; the argument only picks the overload.</summary>
    public virtual void DoEvent(float i)
    {
        Event.Invoke();
        LogLabel();
    }

    /// <summary>Fires the list of the i-th customEvent on this object, by component order.</summary>
    public void DoEvent(int i)
    {
        allCustomEvents.Clear();
        SceneObject.GetComponents(allCustomEvents);
        if (i < 0 || i >= allCustomEvents.Count)
        {
            Log.Error($"DoEvent({i}): index out of range, the object has {allCustomEvents.Count} custom events", this);
            return;
        }
        allCustomEvents[i].Event.Invoke();
        LogLabel();
    }

    public void Test(string s) => Log.Info(s, this);

    static readonly List<customEvent> found = new();

    /// <summary>
    /// Fires the list of the i-th customEvent on <paramref name="target"/> (component order) for a
    /// component that reports a hit; an index outside them is logged for <paramref name="caller"/> and gives false.
    /// </summary>
    internal static bool FireOn(SceneObject target, int i, Component caller, string operation)
    {
        // the list is only gathered when the target really has events, so the common case costs nothing
        if (target.GetComponent<customEvent>() is null) return true;
        found.Clear();
        target.GetComponents(found);
        if ((uint)i >= (uint)found.Count)
        {
            Log.Error($"{operation}({i}): index out of range, '{target.Name}' has {found.Count} custom events", caller);
            found.Clear();
            return false;
        }
        var chosen = found[i];
        found.Clear();
        chosen.Event.Invoke();
        return true;
    }

    void LogLabel()
    {
        if (!string.IsNullOrEmpty(usedFor)) Log.Info(usedFor, this);
    }
}
