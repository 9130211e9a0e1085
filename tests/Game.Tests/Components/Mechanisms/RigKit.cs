using System.Numerics;
using Engine.Content;
using Engine.Hosting;
using Engine.Physics;
using Engine.Scenes;
using Game.components.mechanisms;
using Game.Tests.Levels;

namespace Game.Tests.Components.Mechanisms;

/// <summary>
/// A headless host that places templates of the game's own content (the runner rig), stepping
/// physics once per frame in a repeatable order.
/// </summary>
sealed class RigHost : IDisposable
{
    public const string Runner = "characters/runner";

    /// <summary>The ten bone parts of the runner, by path below its root, in the ragdoll's order.</summary>
    public static readonly string[] Parts =
    {
        "Model/Body", "Model/Head", "Model/ArmL", "Model/ArmL/ForearmL", "Model/ArmR", "Model/ArmR/ForearmR",
        "Model/LegL", "Model/LegL/ShinL", "Model/LegR", "Model/LegR/ShinR",
    };

    static readonly Lazy<ContentLibrary> library = new(() =>
    {
        ContentTypes.Register(typeof(RagdollContainer).Assembly);
        return new ContentLibrary(LevelPaths.Content);
    });

    public GameHost Host { get; }

    public RigHost(float frameTime = 0.02f)
    {
        PhysicsWorld.Defaults.Deterministic = true;
        Host = new GameHost(new HeadlessPlatform(frameTime));
    }

    public SceneObject Place(string template, Vector3 at, string? name = null, Transform? parent = null)
    {
        var o = SceneObject.Instantiate(library.Value.Template(template), at, Quaternion.Identity, parent);
        if (name is not null) o.Name = name;
        return o;
    }

    public static Transform Bone(SceneObject rig, string path) =>
        rig.Transform.Find(path) ?? throw new InvalidOperationException($"no '{path}' in {rig.Name}");

    /// <summary>A wide static floor whose top is at y = 0.</summary>
    public static SceneObject Floor()
    {
        var f = new SceneObject("floor");
        f.Transform.Position = new Vector3(0, -0.5f, 0);
        f.AddComponent<BoxCollider>().size = new Vector3(40, 1, 40);
        return f;
    }

    public void Dispose()
    {
        Host.Dispose();
        PhysicsWorld.Defaults.Deterministic = false;
    }
}
