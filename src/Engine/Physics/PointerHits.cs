using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Math;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Physics;

/// <summary>
/// Pointer hooks on objects: the collider under the pointer when the primary button goes down
/// gets <c>OnPointerDown</c> in that frame, <c>OnPointerDrag</c> every later frame while the
/// button is held (moving or not) and <c>OnPointerUp</c> on release, wherever the pointer is.
/// UI does not block them. The ray comes from <see cref="Rays"/>, through the main camera
/// unless a host or test gives its own.
/// </summary>
public sealed class PointerHits
{
    /// <summary>Screen point (pixels, origin bottom left) to a world ray; null means no pointer hooks. This host's.</summary>
    public Func<Vector2, Ray?>? Rays { get; set; } = static p => Camera.Main?.ScreenPointToRay(p);

    /// <summary>The ray source of the current world's pointer hits.</summary>
    public static Func<Vector2, Ray?>? RaySource
    {
        get => Of(Scenes.World.Current)?.Rays;
        set
        {
            if (Of(Scenes.World.Current) is { } hits) hits.Rays = value;
        }
    }

    readonly GameHost host;
    readonly PhysicsWorld physics;
    Collider? pressed;
    RigidBody? pressedBody;

    /// <summary>Layers the pointer can hit.</summary>
    public int LayerMask { get; set; } = Physics.DefaultRaycastLayers;
    public QueryTriggerInteraction Triggers { get; set; } = QueryTriggerInteraction.UseGlobal;

    public PointerHits(GameHost host, PhysicsWorld physics)
    {
        this.host = host;
        this.physics = physics;
    }

    /// <summary>The collider the held pointer went down on, if any.</summary>
    public Collider? Pressed => pressed;

    public static PointerHits? Of(Scenes.World world) => world.TryGetService<PointerHits>();

    /// <summary>Runs in the input phase, after the platform's poll.</summary>
    public void Tick()
    {
        var input = host.Input;
        if (input.MousePressed(0))
        {
            Release();
            if (Rays?.Invoke(input.MousePosition) is not { } ray) return;
            if (!physics.Queries.Raycast(ray, out var hit, float.PositiveInfinity, LayerMask, Triggers)) return;
            pressed = hit.Collider;
            pressedBody = hit.Collider.AttachedRigidBody;
            ContactHooks.Pointer(Hooks.PointerDown, pressed, pressedBody);
        }
        else if (input.MouseReleased(0))
        {
            Release();
        }
        else if (input.MouseHeld(0) && pressed is not null)
        {
            ContactHooks.Pointer(Hooks.PointerDrag, pressed, pressedBody);
        }
    }

    void Release()
    {
        if (pressed is null) return;
        var c = pressed;
        pressed = null;
        ContactHooks.Pointer(Hooks.PointerUp, c, pressedBody);
        pressedBody = null;
    }
}
