using System.Diagnostics;
using Engine.Scenes;

namespace Engine.Physics;

/// <summary>
/// Calls contact and pointer hooks on the components of an object, disabled ones included,
/// through the same call as every other hook: log context, isolation, a snapshot of the list.
/// </summary>
internal static class ContactHooks
{
    /// <summary>Objects that hear about a collider's contacts: its own, and its body's when that is another.</summary>
    public static SceneObject? SecondTarget(Collider collider, RigidBody? body)
    {
        var bodyObject = body?.Owner;
        return bodyObject is not null && bodyObject != collider.Owner ? bodyObject : null;
    }

    public static bool Wants(Collider collider, RigidBody? body, Hooks hook) =>
        Has(collider.Owner, hook) || Has(SecondTarget(collider, body), hook);

    static bool Has(SceneObject? obj, Hooks hook)
    {
        if (obj is null || obj.destroyed) return false;
        var list = obj.components;
        for (int i = 0; i < list.Count; i++)
            if ((list[i].hooks & hook) != 0 && !list[i].destroyed) return true;
        return false;
    }

    public static void Trigger(Hooks hook, Collider self, RigidBody? selfBody, Collider other)
    {
        CallOn(self.Owner, hook, other);
        CallOn(SecondTarget(self, selfBody), hook, other);
    }

    public static void Collision(Hooks hook, Collider self, RigidBody? selfBody, Collision record)
    {
        CallOn(self.Owner, hook, record);
        CallOn(SecondTarget(self, selfBody), hook, record);
    }

    public static void Pointer(Hooks hook, Collider self, RigidBody? selfBody)
    {
        CallOn(self.Owner, hook, null);
        CallOn(SecondTarget(self, selfBody), hook, null);
    }

    /// <summary>Stopwatch ticks spent inside the hooks themselves (the game's own work), so the physics layer's cost can leave them out.</summary>
    public static long HookTicks { get; private set; }

    // The components as they were when the contact was heard: one that destroys itself or a
    // sibling in its hook does not make the next one miss it.
    static void CallOn(SceneObject? obj, Hooks hook, object? arg)
    {
        if (obj is null || obj.destroyed) return;
        // most objects have one listener: nothing can be missed, so no snapshot is needed
        var list = obj.components;
        Component? only = null;
        int listening = 0;
        for (int i = 0; i < list.Count && listening < 2; i++)
            if ((list[i].hooks & hook) != 0 && !list[i].destroyed)
            {
                only = list[i];
                listening++;
            }
        if (listening == 0) return;
        if (listening == 1)
        {
            long at = Stopwatch.GetTimestamp();
            Lifecycle.Call(only!, hook, arg);
            HookTicks += Stopwatch.GetTimestamp() - at;
            return;
        }
        var cs = Lifecycle.Snapshot(obj, out int n);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = cs[i];
                if ((c.hooks & hook) == 0 || c.destroyed) continue;
                long start = Stopwatch.GetTimestamp();
                Lifecycle.Call(c, hook, arg);
                HookTicks += Stopwatch.GetTimestamp() - start;
            }
        }
        finally { Lifecycle.Release(cs); }
    }
}
