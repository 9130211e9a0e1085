using System.Numerics;
using Engine.Events;
using Engine.Physics;
using Engine.Scenes;

namespace Game.Tests.Components.Mechanisms;

/// <summary>Small builders shared by the mechanism tests.</summary>
static class MechanismsKit
{
    /// <summary>A collider on its own object, for hooks driven by hand.</summary>
    public static Collider Other(string tag = "Untagged", string name = "other") =>
        new SceneObject(name) { Tag = tag }.AddComponent<BoxCollider>();

    public static void Enter(Component c, Collider other) => c.OnTriggerBegin(other);
    public static void Stay(Component c, Collider other) => c.OnTriggerStay(other);
    public static void Leave(Component c, Collider other) => c.OnTriggerEnd(other);

    /// <summary>Appends a label to a shared log each time the list fires, to check order across lists.</summary>
    public static void Record(this EventList list, List<string> log, string label) => list.AddListener(() => log.Add(label));

    /// <summary>A kinematic body with a box collider: moves where it is put and meets triggers.</summary>
    public static SceneObject Mover(string name, string tag, Vector3 at)
    {
        var o = new SceneObject(name) { Tag = tag };
        o.Transform.Position = at;
        o.AddComponent<RigidBody>().isKinematic = true;
        o.AddComponent<BoxCollider>();
        return o;
    }

    /// <summary>A static trigger box.</summary>
    public static T TriggerWith<T>(string name, Vector3 at, Vector3 size) where T : Component, new()
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size;
        return o.AddComponent<T>();
    }
}
