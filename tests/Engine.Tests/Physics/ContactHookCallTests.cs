/*
 * Checks that a component failing inside a contact or pointer hook does not cost its neighbour the
 * same hook. Leaver and HookLog sit on one object; a ball or a pointer event sets off the hook,
 * Leaver removes itself and throws, and HookLog must still be called. LogCapture then shows
 * whether the message and the error both carry the object's path.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Math;
using Engine.Physics;
using Engine.Scenes;
using Engine.Tests.Hosting;

namespace Engine.Tests.Physics;

/// <summary>Contact and pointer hooks go through the same call as every other hook.</summary>
public class ContactHookCallTests : PhysicsFixture
{
    // first on its object: logs, takes itself off the object at once, then fails
    sealed class Leaver : Component
    {
        /// <summary>
        /// The order matters: the message is logged while the component is still on its object, and
        /// the throw comes once it is gone, so the error has to find its path without it.
        /// </summary>
        void Leave(string hook)
        {
            Log.Info("heard " + hook);
            SceneObject.DestroyImmediate(this);
            throw new InvalidOperationException("left");
        }

        protected internal override void OnTriggerBegin(Collider other) => Leave("trigger");
        protected internal override void OnCollisionBegin(Collision collision) => Leave("collision");
        protected internal override void OnPointerDown() => Leave("pointer");
    }

    /// <summary>
    /// Each row holds the kind of contact, the entry HookLog must write and the hook name that must
    /// open the error message.
    /// </summary>
    public static TheoryData<string, string, string> Contacts => new()
    {
        { "trigger", "zone:TB:ball", nameof(Component.OnTriggerBegin) },
        { "collision", "zone:CB:ball", nameof(Component.OnCollisionBegin) },
        { "pointer", "zone:down:True", nameof(Component.OnPointerDown) },
    };

    [Theory, MemberData(nameof(Contacts))]
    public void A_hook_that_destroys_itself_and_throws_leaves_the_next_component_its_hook_and_logs_with_the_path(
        string contact, string heard, string hookName)
    {
        using var logs = new LogCapture();
        var level = new SceneObject("Level");
        var zone = Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: contact == "trigger", parent: level);
        // Added before HookLog, so that the failure comes ahead of the neighbour's hook.
        zone.AddComponent<Leaver>();
        zone.AddComponent<HookLog>();
        switch (contact)
        {
            case "trigger":
            case "collision":
                // The ball's underside starts 0.1 above the zone's top at y = 1 and gets there
                // within about 7 frames.
                var ball = Ball("ball", new Vector3(0, 1.6f, 0), 0.5f);
                Body(ball);
                break;
            case "pointer":
                // The ray ignores the pointer's position and points straight down at the zone.
                PointerHits.RaySource = static _ => new Ray(new Vector3(0, 20, 0), -Vector3.UnitY);
                platform.Schedule(new PointerEvent(0.05, PointerAction.Down, 0.5f, 0.5f));
                break;
            default: throw new ArgumentException(contact);
        }
        host.RunFrames(30);

        Assert.Equal(1, HookLog.Count(heard));
        Assert.Null(zone.GetComponent<Leaver>());
        // Single also fails on a second entry, so this shows that Leaver's hook ran once.
        Assert.Equal("Level/zone", logs.Entries.Single(e => e.Message == "heard " + contact).ObjectPath);
        var error = logs.Errors.Single();
        Assert.Equal("Level/zone", error.ObjectPath);
        Assert.StartsWith(hookName + ": InvalidOperationException: left", error.Message);
    }
}
