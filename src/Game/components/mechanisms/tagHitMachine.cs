using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Diagnostics;
using Engine.Events;
using Engine.Physics;
using Engine.Scenes;
using Game.components.events;

namespace Game.components.mechanisms;

/// <summary>
/// Contact dispatcher by tag: remembers what entered its trigger and fires per-tag lists.
/// Other components read <see cref="theObjectHit"/>; the follow-up operations act on it.
/// </summary>
public class tagHitMachine : Component
{
    const string Untagged = "Untagged";

    /// <summary>Raised with this machine's object on every matching hit of an active entry.</summary>
    public SceneObjectChannel? gameEvent;
    /// <summary>The collider of the current contact; cleared by DoCustomEvent.</summary>
    [RuntimeOnly] public Collider? Colliders;
    /// <summary>The object that last entered the trigger (or the child picked by addChild); never cleared here.</summary>
    [RuntimeOnly] public SceneObject? theObjectHit;
    /// <summary>Effect templates that ParticlesAtHitPoint copies by index.</summary>
    public SceneObject?[] particles = Array.Empty<SceneObject?>();
    /// <summary>
    /// Copies of each effect made up front and reused, and the most shown at once: a hit while
    /// they are all playing shows none (0: a fresh copy per hit). For effects that clear
    /// themselves away (a particle stop action, destroySelf), on a machine that hits many
    /// times a second.
    /// </summary>
    public int particlePool;
    public List<TagHitClass> TagHitClassList = new();
    /// <summary>Fired when the remembered object leaves the trigger.</summary>
    public EventList ExitEvent = new();

    /// <summary>One per-tag entry of the dispatch.</summary>
    public class TagHitClass
    {
        public bool active = true;
        public string tagName = "";
        [ContentField] EventList FuntionOnHit = new();
        [ContentField] EventList ifNotEvent = new();

        /// <summary>A match: raise the channel of the first machine on <paramref name="g"/>, then the hit list.</summary>
        public void StartEvent(SceneObject g)
        {
            if (!active) return;
            var machine = g.GetComponent<tagHitMachine>();
            machine?.gameEvent?.Raise(g);
            FuntionOnHit.Invoke();
        }

        public void StartNotEvent(SceneObject g)
        {
            if (active) ifNotEvent.Invoke();
        }

        public void tagActive(bool b) => active = b;
    }

    protected override void OnTriggerBegin(Collider other)
    {
        theObjectHit = other.SceneObject;
        Colliders = other;
        TagHitFunction();
    }

    protected override void OnTriggerEnd(Collider other)
    {
        if (theObjectHit is not null && other.Owner == theObjectHit) ExitEvent.Invoke();
    }

    public void DisableTag(int i) => SetEntry(i, false, "DisableTag");

    public void EnableTag(int i) => SetEntry(i, true, "EnableTag");

    /// <summary>
    /// Walks the entries in order. The contact, its tag and the list length are read again for
    /// every entry, so listeners that end the contact or change the list steer the rest.
    /// </summary>
    public void TagHitFunction()
    {
        for (int i = 0; i < TagHitClassList.Count; i++)
        {
            if (ContactObject() is not { } contact) continue;
            var entry = TagHitClassList[i];
            if (entry is null) continue;
            var tag = contact.Tag;
            if (tag == entry.tagName) entry.StartEvent(SceneObject);
            else if (tag != Untagged) entry.StartNotEvent(SceneObject);
        }
    }

    /// <summary>Destroys the hit object after <paramref name="f"/> seconds; a pooled copy (a crowd member) goes back to its pool.</summary>
    public void DestroyHitObj(float f)
    {
        if (theObjectHit.Alive() is { } hit) SceneObject.Release(hit, f);
    }

    public void DisableHitObj() => theObjectHit.Alive()?.SetActive(false);

    public void disableKinematic()
    {
        if (theObjectHit.Alive()?.GetComponent<RigidBody>() is { } body) body.isKinematic = false;
    }

    public void disableTrigger()
    {
        if (theObjectHit.Alive()?.GetComponent<BoxCollider>() is { } box) box.isTrigger = false;
    }

    public void disableCollider()
    {
        if (theObjectHit.Alive()?.GetComponent<Collider>() is { } collider) collider.Enabled = false;
    }

    public void Test(string s) => Log.Info(s, this);

    /// <summary>The contact's nearest bounds point to this machine; zero without a contact.</summary>
    public Vector3 ClosestHitPoint()
    {
        if (ContactObject()?.GetComponent<Collider>() is not { } first) return Vector3.Zero;
        return first.ClosestPointOnBounds(Transform.Position);
    }

    public void ParticlesAtHitPoint(int i)
    {
        if ((uint)i >= (uint)particles.Length)
        {
            Log.Error($"ParticlesAtHitPoint({i}): index out of range, there are {particles.Length} particles", this);
            return;
        }
        if (particles[i].Alive() is not { } effect)
        {
            ReportMissing(nameof(ParticlesAtHitPoint), $"particles[{i}]");
            return;
        }
        if (particlePool > 0) PoolOf(i, effect).TryTake(ClosestHitPoint(), Quaternion.Identity, null, out _);
        else SceneObject.Instantiate(effect, ClosestHitPoint(), Quaternion.Identity);
    }

    ObjectPool[] pools = Array.Empty<ObjectPool>();

    ObjectPool PoolOf(int i, SceneObject effect)
    {
        if (pools.Length != particles.Length) Array.Resize(ref pools, particles.Length);
        if (pools[i]?.Template != effect) pools[i] = new ObjectPool(SceneObject.World, effect);
        pools[i].Capacity = particlePool;
        return pools[i];
    }

    // the effects' copies are made while the level waits to start, a few a frame
    protected override void OnStart()
    {
        if (particlePool > 0) StartRoutine(Reserve());
    }

    IEnumerator Reserve()
    {
        for (int i = 0; i < particles.Length; i++)
        {
            if (particles[i].Alive() is not { } effect) continue;
            while (!PoolOf(i, effect).Reserve(particlePool, null, ReservePerFrame)) yield return null;
        }
    }

    const int ReservePerFrame = 8;

    /// <summary>Fires the i-th custom event of the contact, then ends the contact for the dispatch.</summary>
    public void DoCustomEvent(int i)
    {
        if (ContactObject() is { } contact && !customEvent.FireOn(contact, i, this, nameof(DoCustomEvent))) return;
        Colliders = null;
    }

    /// <summary>"Name_Value": sets the integer animation parameter Name of the contact to Value (truncated).</summary>
    public void SetAnimState(string s)
    {
        if (ContactObject() is not { } contact) return;
        if (!AnimatorText.TryParse(s, out var name, out int value))
        {
            Log.Error($"SetAnimState: '{s}' is not a parameter name and a number joined by '_'", this);
            return;
        }
        if (contact.GetComponent<Animator>() is not { } animator)
        {
            Log.Error($"SetAnimState: '{contact.Name}' has no animator", this);
            return;
        }
        animator.SetInteger(name, value);
    }

    /// <summary>Becomes a sibling of the object it touched.</summary>
    public void parentToCollided()
    {
        if (ContactObject() is not { } contact) return;
        Transform.SetParent(contact.Transform.Parent, true);
    }

    /// <summary>Points theObjectHit at a child of the contact, so the hit operations act on that child.</summary>
    public void addChild(int i)
    {
        if (ContactObject() is not { } contact) return;
        if ((uint)i >= (uint)contact.Transform.ChildCount)
        {
            Log.Error($"addChild({i}): index out of range, '{contact.Name}' has {contact.Transform.ChildCount} children", this);
            return;
        }
        theObjectHit = contact.Transform.GetChild(i).SceneObject;
    }

    SceneObject? ContactObject() => Colliders.Alive()?.Owner;

    void SetEntry(int i, bool on, string operation)
    {
        if ((uint)i >= (uint)TagHitClassList.Count)
        {
            Log.Error($"{operation}({i}): index out of range, there are {TagHitClassList.Count} entries", this);
            return;
        }
        TagHitClassList[i].active = on;
    }
}
