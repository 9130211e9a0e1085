/*
 * Loads the record into counter on start and places the object at that Z; SaveLastPos later raises
 * and stores it, without moving the object until the next start.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Events;
using Engine.Scenes;
using Engine.Storage;
using Engine.UI;

namespace Game.components.events;

/// <summary>The best distance of a run: stored, shown with "m", and marked in the world at the next start.</summary>
public class LastPosMachine : countObj
{
    public EventList lastPosGreater = new();
    public UiText? text;

    readonly CachedNumberText readout = new("m");

    /// <summary>
    /// Built from the object's name, so objects sharing a name share one record.
    /// </summary>
    string Key => SceneObject.Name + "lastPos";

    protected override void OnStart()
    {
        counter = SettingsStore.GetFloat(Key, 0f);
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y, counter);
    }

    protected override void OnUpdate()
    {
        if (text.Alive() is { } ui) ui.Text = readout.For(counter);
    }

    public void SaveLastPos(distanceShow s)
    {
        if (Require(s, nameof(SaveLastPos)) is null) return;
        // Equality is rejected too: with 120 stored, 120 changes nothing and 121 fires
        // lastPosGreater.
        if (s.Completed <= counter) return;
        counter = s.Completed;
        SettingsStore.SetFloat(Key, counter);
        lastPosGreater.Invoke();
    }
}
