/*
 * SpawnChild places a copy of the prefab where STM says, faces it toward the first stack, parents
 * it to this object and fires spawnedEvent; a failed check returns before that event.
 */
using Engine.Diagnostics;
using Engine.Events;
using Engine.Scenes;
using Game.components.events;

namespace Game.components.mechanisms;

/// <summary>Spawns items into a stack's places, up to the stack's limit of active children.</summary>
public class childSpawn : activeChildCount
{
    public stackMachine? STM;
    public SceneObject? prefab;
    int spawned;
    public EventList spawnedEvent = new();

    /// <summary>Items spawned since the places were last handed out afresh.</summary>
    internal int Spawned => spawned;

    public void SpawnChild()
    {
        if (Require(STM, nameof(SpawnChild)) is not { } stm) return;
        // Without a live limit counter the limit is 0, so a counter of 0 already blocks spawning.
        float limit = stm.limit.Alive()?.counter ?? 0f;
        if (counter >= limit) return;
        if (stm.GetStackPlace() is not { } place)
        {
            Log.Error("SpawnChild: every stack place is taken", this);
            return;
        }
        if (Require(prefab, nameof(SpawnChild)) is not { } original) return;
        var item = SceneObject.Instantiate(original, place.Position, Transform.Rotation);
        // A stackMachine on this object takes precedence over STM for the facing only.
        var own = GetComponent<stackMachine>() ?? stm;
        if (own.stacks.Count > 0 && own.stacks[0].Alive() is { } first) item.Transform.LookAt(first.Position);
        item.Transform.SetParent(Transform, true);
        spawned++;
        // With a limit of 3, the fourth spawn since the last reset zeroes the tally.
        if (limit < spawned)
        {
            spawned = 0;
            stm.NegateFill();
        }
        spawnedEvent.Invoke();
    }
}
