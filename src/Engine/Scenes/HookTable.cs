using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Scenes;

/// <summary>The hooks a component type can override; a type's set is a mask of these.</summary>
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

/// <summary>
/// Every hook once: its method and how to call it. Type detection, the lifecycle, contact,
/// pointer and editor-drawing dispatch all read this table, so a new hook is one row here.
/// </summary>
public static class HookTable
{
    /// <summary>One hook: <paramref name="Method"/> names the virtual on <see cref="Component"/>; the argument is the hook's one parameter, if any.</summary>
    public sealed record Entry(Hooks Hook, string Method, Action<Component, object?> Dispatch);

    // ordered by bit, so a hook's row is its bit's index
    static readonly Entry[] entries =
    {
        new(Hooks.Create, nameof(Component.OnCreate), static (c, _) => c.OnCreate()),
        new(Hooks.Enable, nameof(Component.OnEnable), static (c, _) => c.OnEnable()),
        new(Hooks.Start, nameof(Component.OnStart), static (c, _) => c.OnStart()),
        new(Hooks.Update, nameof(Component.OnUpdate), static (c, _) => c.OnUpdate()),
        new(Hooks.LateUpdate, nameof(Component.OnLateUpdate), static (c, _) => c.OnLateUpdate()),
        new(Hooks.PhysicsStep, nameof(Component.OnPhysicsStep), static (c, _) => c.OnPhysicsStep()),
        new(Hooks.Disable, nameof(Component.OnDisable), static (c, _) => c.OnDisable()),
        new(Hooks.Destroy, nameof(Component.OnDestroy), static (c, _) => c.OnDestroy()),
        new(Hooks.TriggerBegin, nameof(Component.OnTriggerBegin), static (c, a) => c.OnTriggerBegin((Collider)a!)),
        new(Hooks.TriggerStay, nameof(Component.OnTriggerStay), static (c, a) => c.OnTriggerStay((Collider)a!)),
        new(Hooks.TriggerEnd, nameof(Component.OnTriggerEnd), static (c, a) => c.OnTriggerEnd((Collider)a!)),
        new(Hooks.CollisionBegin, nameof(Component.OnCollisionBegin), static (c, a) => c.OnCollisionBegin((Collision)a!)),
        new(Hooks.CollisionStay, nameof(Component.OnCollisionStay), static (c, a) => c.OnCollisionStay((Collision)a!)),
        new(Hooks.CollisionEnd, nameof(Component.OnCollisionEnd), static (c, a) => c.OnCollisionEnd((Collision)a!)),
        new(Hooks.PointerDown, nameof(Component.OnPointerDown), static (c, _) => c.OnPointerDown()),
        new(Hooks.PointerDrag, nameof(Component.OnPointerDrag), static (c, _) => c.OnPointerDrag()),
        new(Hooks.PointerUp, nameof(Component.OnPointerUp), static (c, _) => c.OnPointerUp()),
        new(Hooks.EditorDraw, nameof(Component.OnEditorDraw), static (c, a) => c.OnEditorDraw((EditorDrawing)a!)),
        new(Hooks.Quit, nameof(Component.OnQuit), static (c, _) => c.OnQuit()),
    };

    static readonly ConcurrentDictionary<Type, Hooks> cache = new();

    public static IReadOnlyList<Entry> Entries => entries;

    /// <summary>The row of one hook (a single bit).</summary>
    public static Entry Of(Hooks hook) => entries[BitOperations.TrailingZeroCount((uint)hook)];

    public static string NameOf(Hooks hook) => Of(hook).Method;

    /// <summary>Which hooks a component type overrides, found once per type.</summary>
    public static Hooks Of(Type type) => cache.GetOrAdd(type, Detect);

    static Hooks Detect(Type type)
    {
        var result = Hooks.None;
        var methods = type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        foreach (var entry in entries)
        {
            foreach (var m in methods)
            {
                if (m.Name == entry.Method && m.IsVirtual && m.DeclaringType != typeof(Component)
                    && m.GetBaseDefinition().DeclaringType == typeof(Component))
                {
                    result |= entry.Hook;
                    break;
                }
            }
        }
        return result;
    }
}
