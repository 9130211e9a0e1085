using System.Numerics;
using Engine.Diagnostics;
using Engine.Events;
using Engine.Physics;
using Engine.Scenes;

namespace Quorvel.modules;

/// <summary>
/// Watches the contacts of one hitter object: on every contact it may fire a general list,
/// work out the closest point of what was hit, and fire per-tag lists; every contact end fires
/// the exit list. A hitter other than the module's own object gets a bridge that forwards its contacts.
/// </summary>
public class HitModule : BaseModule
{
    public const string DisplayName = "hit Module";

    /// <summary>Per-tag event list, run when the stored contact's object has that tag.</summary>
    public class TagHitClass
    {
        public string tagName = "";
        [ContentField] readonly EventList FuntionOnHit = new();

        public void StartEvent() => FuntionOnHit.Invoke();
    }

    public bool isHitting;
    [ContentField] SceneObject? HitterObject = null;
    [ContentField] SceneObject? theObjectHit = null;
    public bool WillExecuteOnHitAnything;
    [ContentField] readonly EventList FunctionOnHittingAnything = new();
    Collision? Collisions;
    // the engine reuses a collision record for its pair, so what it said at the time is kept here
    Collider? collisionCollider;
    SceneObject? collisionObject;
    Collider? Colliders;
    [ContentField] Vector3 closestHitPoint = Vector3.Zero;
    public EventList ExitEvent = new();
    public bool checkTagsOnHitting;
    public List<TagHitClass?> TagHitClassList = new();

    public static void CreateAsset() => MakeModule<HitModule>(DisplayName);

    public SceneObject? TheObjectHit => theObjectHit.Alive();
    public Vector3 LastClosestHitPoint => closestHitPoint;

    public override void StartModule()
    {
        Enable();
        StartBridge();
    }

    public override void UpdateModule() { }

    public override void StopModule()
    {
        StopBridge();
        Disable();
    }

    public void StartBridge()
    {
        if (!moduleEnabled) return;
        var collider = HitterObject.Alive()?.GetComponent<Collider>();
        if (collider is null || collider.SceneObject == SceneObject) return;
        if (BridgeOn(collider.SceneObject) is not null) return;
        collider.SceneObject.AddComponent<HitModuleBridge>().Initialize(this);
    }

    public void StopBridge()
    {
        if (!moduleEnabled) return;
        if (HitterObject.Alive() is not { } hitter || BridgeOn(hitter) is not { } bridge) return;
        bridge.Retire();
        SceneObject.Destroy(bridge);
    }

    HitModuleBridge? BridgeOn(SceneObject obj)
    {
        foreach (var b in obj.GetComponents<HitModuleBridge>())
            if (b.Serves(this)) return b;
        return null;
    }

    protected override void OnCollisionBegin(Collision collision) => CollisionStarted(collision);

    protected override void OnTriggerBegin(Collider other) => TriggerStarted(other);

    protected override void OnCollisionEnd(Collision collision) => ContactEnded();

    protected override void OnTriggerEnd(Collider other) => ContactEnded();

    internal void CollisionStarted(Collision collision)
    {
        theObjectHit = collision.SceneObject;
        Collisions = collision;
        collisionCollider = collision.Collider;
        collisionObject = collision.SceneObject;
        isHitting = true;
        Hit();
    }

    internal void TriggerStarted(Collider other)
    {
        theObjectHit = other.SceneObject;
        Colliders = other;
        isHitting = true;
        Hit();
    }

    /// <summary>Not gated: every contact end fires the exit list.</summary>
    internal void ContactEnded()
    {
        ExitEvent.Invoke();
        isHitting = false;
    }

    void Hit()
    {
        if (!moduleEnabled) return;
        if (WillExecuteOnHitAnything) FunctionOnHittingAnything.Invoke();
        ClosestHitPoint();
        if (checkTagsOnHitting) TagHitFunction();
    }

    /// <summary>The closest point of the last hit's bounds to the hitter: the trigger contact's when there is one, else the collision's.</summary>
    public Vector3 ClosestHitPoint()
    {
        var point = Vector3.Zero;
        var from = HitterObject.Alive()?.Transform.Position ?? Transform.Position;
        if (Collisions is not null && collisionCollider.Alive() is { } hit)
            point = hit.ClosestPointOnBounds(from);
        if (Colliders.Alive() is { } trigger)
            point = (trigger.SceneObject.GetComponent<Collider>() ?? trigger).ClosestPointOnBounds(from);
        closestHitPoint = point;
        return point;
    }

    /// <summary>Tests both stored contacts for every entry, so an earlier collision still matches during a later trigger contact.</summary>
    public void TagHitFunction()
    {
        foreach (var entry in TagHitClassList)
        {
            if (entry is null) continue;
            if (Collisions is not null && collisionObject.Alive() is { } hit && hit.Tag == entry.tagName) entry.StartEvent();
            if (Colliders.Alive() is { } trigger && trigger.SceneObject.Tag == entry.tagName) entry.StartEvent();
        }
    }

    public void DestroyHitObj(float delay)
    {
        if (!moduleEnabled) return;
        SceneObject.Destroy(theObjectHit.Alive(), delay);
    }

    public void Test(string text) => Log.Info(text, this);
}
