/*
 * Works out which Component hooks a type overrides and returns them as one bit mask. Of answers
 * from the cache and, for a type not yet in it, runs Compute, which checks the type's instance
 * methods against the names table. The mask depends on the type alone, so a cached one stays
 * valid.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Scenes;

[Flags]
public enum Hooks
{
    None = 0,
    Create = 1 << 0,
    Enable = 1 << 1,
    Start = 1 << 2,
    Update = 1 << 3,
    LateUpdate = 1 << 4,
    PhysicsStep = 1 << 5,
    Disable = 1 << 6,
    Destroy = 1 << 7,
    TriggerBegin = 1 << 8,
    TriggerStay = 1 << 9,
    TriggerEnd = 1 << 10,
    CollisionBegin = 1 << 11,
    CollisionStay = 1 << 12,
    CollisionEnd = 1 << 13,
    PointerDown = 1 << 14,
    PointerDrag = 1 << 15,
    PointerUp = 1 << 16,
    EditorDraw = 1 << 17,
    Quit = 1 << 18,
}

/// <summary>Which hooks a component type overrides, found once per type by reflection.</summary>
public static class HookSet
{
    static readonly ConcurrentDictionary<Type, Hooks> cache = new();

    /// <summary>
    /// These names are matched as plain strings: one that differs from its virtual on Component
    /// still compiles, but its bit is never set.
    /// </summary>
    static readonly (Hooks hook, string name)[] names =
    {
        (Hooks.Create, "OnCreate"), (Hooks.Enable, "OnEnable"), (Hooks.Start, "OnStart"),
        (Hooks.Update, "OnUpdate"), (Hooks.LateUpdate, "OnLateUpdate"), (Hooks.PhysicsStep, "OnPhysicsStep"),
        (Hooks.Disable, "OnDisable"), (Hooks.Destroy, "OnDestroy"),
        (Hooks.TriggerBegin, "OnTriggerBegin"), (Hooks.TriggerStay, "OnTriggerStay"), (Hooks.TriggerEnd, "OnTriggerEnd"),
        (Hooks.CollisionBegin, "OnCollisionBegin"), (Hooks.CollisionStay, "OnCollisionStay"), (Hooks.CollisionEnd, "OnCollisionEnd"),
        (Hooks.PointerDown, "OnPointerDown"), (Hooks.PointerDrag, "OnPointerDrag"), (Hooks.PointerUp, "OnPointerUp"),
        (Hooks.EditorDraw, "OnEditorDraw"), (Hooks.Quit, "OnQuit"),
    };

    /// <summary>
    /// Threads racing on a new type may each run Compute; they get equal masks and one is kept.
    /// </summary>
    public static Hooks Of(Type type) => cache.GetOrAdd(type, Compute);

    static Hooks Compute(Type type)
    {
        var result = Hooks.None;
        foreach (var (hook, name) in names)
        {
            foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                // An override made in an intermediate base class counts too, while a method that
                // hides the virtual with "new" is its own base definition and fails. Overriding
                // OnStart and OnUpdate gives 4 | 8 = 12.
                if (m.Name == name && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component))
                {
                    result |= hook;
                    break;
                }
            }
        }
        return result;
    }
}
