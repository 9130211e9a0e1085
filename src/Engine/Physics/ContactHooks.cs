using Engine.Diagnostics;
using Engine.Scenes;

namespace Engine.Physics;

/// <summary>
/// Calls contact and pointer hooks on the components of an object, disabled ones included;
/// a failing hook is logged with its object and the others still run.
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
        CallOn(self.Owner, hook, other, null);
        CallOn(SecondTarget(self, selfBody), hook, other, null);
    }

    public static void Collision(Hooks hook, Collider self, RigidBody? selfBody, Collision record)
    {
        CallOn(self.Owner, hook, null, record);
        CallOn(SecondTarget(self, selfBody), hook, null, record);
    }

    public static void Pointer(Hooks hook, Collider self, RigidBody? selfBody)
    {
        CallOn(self.Owner, hook, null, null);
        CallOn(SecondTarget(self, selfBody), hook, null, null);
    }

    // other is set for trigger hooks, record for collision hooks; pointer hooks take neither
    static void CallOn(SceneObject? obj, Hooks hook, Collider? other, Collision? record)
    {
        if (obj is null || obj.destroyed) return;
        var list = obj.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if ((c.hooks & hook) == 0 || c.destroyed) continue;
            try
            {
                switch (hook)
                {
                    case Hooks.TriggerBegin: c.OnTriggerBegin(other!); break;
                    case Hooks.TriggerStay: c.OnTriggerStay(other!); break;
                    case Hooks.TriggerEnd: c.OnTriggerEnd(other!); break;
                    case Hooks.CollisionBegin: c.OnCollisionBegin(record!); break;
                    case Hooks.CollisionStay: c.OnCollisionStay(record!); break;
                    case Hooks.CollisionEnd: c.OnCollisionEnd(record!); break;
                    // pointer hooks go through the lifecycle call, which logs its own failures
                    default: Lifecycle.Call(c, hook); break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, c, Lifecycle.HookName(hook));
            }
        }
    }
}
