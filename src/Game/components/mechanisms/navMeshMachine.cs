using System.Numerics;
using Engine.Diagnostics;
using Engine.Events;
using Engine.Navigation;
using Engine.Scenes;
using Game.components.events;

namespace Game.components.mechanisms;

/// <summary>
/// Steers a navigation agent: its destination comes from a list of destinations (by index or the
/// nearest active one) or from what a contact component or a beam reports. Every frame it fires
/// <see cref="nearEvent"/> while its own object is within <see cref="maxNear"/> of the current target.
/// </summary>
public class navMeshMachine : Component
{
    public List<Transform?> destionations = new();
    /// <summary>The agent that walks.</summary>
    public NavAgent? player;
    /// <summary>What the near test measures to; kept until the next destination is set.</summary>
    [RuntimeOnly] public Transform? CurrentTarget;
    public EventList nearEvent = new();
    public float maxNear;
    float Distance;
    /// <summary>Carried for the designer; nothing reads it.</summary>
    public bool move;

    /// <summary>The distance the last frame's near test measured.</summary>
    public float MeasuredDistance => Distance;

    public void SetDestinations(int i)
    {
        if ((uint)i >= (uint)destionations.Count)
        {
            Log.Error($"SetDestinations({i}): index out of range, there are {destionations.Count} destinations", this);
            return;
        }
        if (destionations[i].Alive() is not { } target || !SceneObject.ActiveInHierarchy) return;
        Walk(target.Position, target);
    }

    public void GetToNearest()
    {
        if (destionations.Count == 0)
        {
            Log.Error("GetToNearest: index 0 out of range, there are no destinations", this);
            return;
        }
        if (Agent(nameof(GetToNearest)) is not { } agent) return;
        if (destionations[0].Alive() is not { } first)
        {
            ReportMissing(nameof(GetToNearest), "destionations[0]");
            return;
        }
        var from = agent.Transform.Position;
        // the first destination is the starting candidate even when it is inactive
        int best = 0;
        float d = Vector3.Distance(from, first.Position);
        for (int i = 1; i < destionations.Count; i++)
        {
            if (destionations[i].Alive() is not { } t || !t.SceneObject.ActiveInHierarchy) continue;
            float di = Vector3.Distance(from, t.Position);
            if (di < d)
            {
                best = i;
                d = di;
            }
        }
        SetDestinations(best);
    }

    protected override void OnUpdate()
    {
        Distance = CurrentTarget.Alive() is { } target ? Vector3.Distance(Transform.Position, target.Position) : 0f;
        if (Distance <= maxNear) nearEvent.Invoke();
    }

    public void SetMove(bool b) => move = b;

    public void SetDestinationDirect(Transform? T)
    {
        if (!Enabled) return;
        if (Require(T, nameof(SetDestinationDirect)) is not { } target) return;
        Walk(target.Position, target);
    }

    public void SetDestinationByListener(customListenerEvent? T)
    {
        if (!Enabled) return;
        if (T.Alive() is not { } listener || listener.itemHere.Alive() is not { } item)
        {
            Log.Error("SetDestinationByListener: the listener holds no object", this);
            return;
        }
        Walk(item.Transform.Position, listener.Transform);
    }

    public void SetDestinationByTagHit(tagHitMachine? T)
    {
        if (!Enabled) return;
        if (T.Alive() is not { } machine || machine.theObjectHit.Alive() is not { } hit)
        {
            Log.Error("SetDestinationByTagHit: the machine has hit nothing", this);
            return;
        }
        Walk(hit.Transform.Position, hit.Transform);
    }

    public void SetDestinationByBeamHit(quickBeamHit? T)
    {
        if (!Enabled || T.Alive()?.theObjectHit.Alive() is not { } hit) return;
        Walk(hit.Position, hit);
    }

    public void RemoveFromList(tagHitMachine? TM)
    {
        if (TM.Alive()?.theObjectHit.Alive() is not { } hit) return;
        destionations.Remove(hit.Transform);
    }

    void Walk(Vector3 destination, Transform target)
    {
        if (Agent("SetDestination") is not { } agent) return;
        agent.SetDestination(destination);
        CurrentTarget = target;
    }

    NavAgent? Agent(string operation) => Require(player, operation);
}
