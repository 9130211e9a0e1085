using Engine.Diagnostics;
using Engine.Scenes;
using Jitter2.Dynamics.Constraints;

namespace Engine.Physics;

/// <summary>
/// The live joints of one physics world. A joint takes hold before the first step at which both
/// its bodies are simulated, and lets go when either leaves the simulation (the simulation drops
/// the constraints with the body), when it is disabled, or when its connected body changes;
/// then it waits to take hold again.
/// </summary>
internal sealed class JointSet
{
    readonly PhysicsWorld physics;
    readonly List<Joint> waiting = new();
    readonly List<JointLink> links = new();
    readonly List<Constraint> made = new();

    public JointSet(PhysicsWorld physics)
    {
        this.physics = physics;
        physics.Jitter.ConstraintRemoved += OnConstraintRemoved;
        // only joined parts collide continuously (below): once, and only while they move fast enough
        // to sink into a floor in a step, so a heap of resting ragdolls costs what plain bodies do
        physics.Jitter.CcdVelocityThreshold = 3f;
        physics.Jitter.CcdIterations = 1;
    }

    public int ConnectedCount => links.Count;

    public void Add(Joint j)
    {
        if (j.link is null && !waiting.Contains(j)) waiting.Add(j);
    }

    public void Remove(Joint j)
    {
        waiting.Remove(j);
        if (j.link is { } l) Release(l);
    }

    /// <summary>After bodies came and went, before the step: joints let go or take hold.</summary>
    public void Refresh()
    {
        for (int i = links.Count - 1; i >= 0; i--)
        {
            var l = links[i];
            if (l.Joint.connectedBody != l.Connected) Release(l);
        }
        for (int i = waiting.Count - 1; i >= 0; i--)
        {
            if (TakeHold(waiting[i])) waiting.RemoveAt(i);
        }
    }

    // true when the joint no longer waits: it holds, or it cannot be made
    bool TakeHold(Joint j)
    {
        if (!j.IsAlive || !j.IsActiveAndEnabled) return true;
        var rb = j.GetComponent<RigidBody>();
        if (rb is null)
        {
            MissingReferences.Report(j, "OnEnable", "the rigid body on the joint's own object");
            return false;
        }
        if (rb.binding is not { } own) return false;
        BodyBinding? other = null;
        var connected = j.connectedBody;
        if (connected is not null)
        {
            if (connected.Alive()?.binding is not { } b) return false;
            if (b == own)
            {
                Log.Error("a joint cannot join a body to itself", j);
                return true;
            }
            other = b;
        }

        // the constraints are made from where the bodies stand: where their transforms are
        physics.Rouse(own);
        if (other is not null) physics.Rouse(other);
        made.Clear();
        var pivot = j.WorldAnchor;
        try
        {
            j.Build(physics.Jitter, other?.Body ?? physics.Jitter.NullBody, own.Body, pivot, made);
        }
        catch (ArgumentException ex)
        {
            foreach (var c in made) if (c.IsValid) physics.Jitter.Remove(c);
            Log.Error($"joint cannot be made: {ex.Message}", j);
            return true;
        }
        j.ConnectedAnchor = connected is null ? pivot : connected.Transform.InverseTransformPoint(pivot);
        var link = new JointLink(j, own, other, connected, made.ToArray());
        foreach (var c in link.Constraints) c.Tag = link;
        if (other is not null && !j.enableCollision) JointContacts.Join(physics, own, other);
        // joined parts are small and quick (limbs): they collide continuously, so a fall does not pass through the floor
        own.Body.EnableCcd = true;
        own.Body.SetActivationState(true);
        if (other is not null)
        {
            other.Body.EnableCcd = true;
            other.Body.SetActivationState(true);
        }
        links.Add(link);
        (own.Links ??= new List<JointLink>(2)).Add(link);
        if (other is not null) (other.Links ??= new List<JointLink>(2)).Add(link);
        j.link = link;
        return true;
    }

    void Release(JointLink l, bool removeConstraints = true)
    {
        if (!l.Holding) return;
        l.Holding = false;
        if (removeConstraints)
            foreach (var c in l.Constraints)
                if (c.IsValid) physics.Jitter.Remove(c);
        links.Remove(l);
        l.Own.Links?.Remove(l);
        l.Other?.Links?.Remove(l);
        if (l.Other is not null && !l.Joint.enableCollision) JointContacts.Split(l.Own, links);
        var j = l.Joint;
        if (j.link == l) j.link = null;
        if (j.IsAlive && j.IsActiveAndEnabled && !waiting.Contains(j)) waiting.Add(j);
    }

    // a body left the simulation and takes all the joint's constraints with it (they share its bodies)
    void OnConstraintRemoved(Constraint c)
    {
        if (c.Tag is JointLink l) Release(l, removeConstraints: false);
    }

    public void Clear()
    {
        foreach (var l in links)
        {
            l.Own.Links?.Clear();
            l.Other?.Links?.Clear();
            l.Holding = false;
            if (l.Joint.link == l) l.Joint.link = null;
        }
        links.Clear();
        waiting.Clear();
    }
}
