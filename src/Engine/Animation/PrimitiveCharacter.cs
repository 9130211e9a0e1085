using System.Numerics;
using Engine.Math;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Animation;

/// <summary>
/// A character made of primitives (body, head, arms and legs under a "Model" pivot at the
/// feet, about 1.9 units tall, facing +z) with an <see cref="Animator"/> whose integer
/// parameter "State" picks idle (0), run (1), win (2) or lose (3). The body is a skinned
/// renderer with a "Squash" blend shape. Characters of one colour share their materials, so a
/// crowd draws in a few batches.
/// </summary>
public static class PrimitiveCharacter
{
    public const string StateParameter = "State";
    public const int IdleState = 0, RunState = 1, WinState = 2, LoseState = 3;

    static readonly Lazy<AnimatorController> controller = new(MakeController);
    static readonly Dictionary<(Color, string), Material> materials = new();

    /// <summary>The shared controller: states "Idle", "Run", "Win", "Lose", switched by "State" from any state.</summary>
    public static AnimatorController Controller => controller.Value;

    static AnimatorController MakeController()
    {
        var c = new AnimatorController { Name = "PrimitiveCharacter", defaultState = "Idle" };
        c.AddParameter(StateParameter, AnimatorParameterType.Int, IdleState);
        (string name, AnimationClip clip, int value)[] states =
        {
            ("Idle", CharacterClips.Idle, IdleState), ("Run", CharacterClips.Run, RunState),
            ("Win", CharacterClips.Win, WinState), ("Lose", CharacterClips.Lose, LoseState),
        };
        foreach (var (name, clip, value) in states)
        {
            c.AddState(name, clip);
            c.AddAnyStateTransition(name).When(StateParameter, AnimatorConditionMode.Equals, value).Fade(0.15f);
        }
        return c;
    }

    /// <summary>Builds a character at the root of the current world (or under a parent).</summary>
    public static SceneObject Build(string name = "Character", Color? color = null, Transform? parent = null)
    {
        var world = World.Current;
        var body = color ?? new Color(0.2f, 0.55f, 0.95f);
        var skin = new Color(1f, 0.82f, 0.66f);
        var limbs = new Color(body.R * 0.7f, body.G * 0.7f, body.B * 0.7f);
        SceneObject root;
        using (world.Lifecycle.BeginBuild())
        {
            root = new SceneObject(world, name);
            if (parent is not null) root.Transform.SetParent(parent, false);
            var model = Part(world, "Model", root.Transform, Vector3.Zero);

            var torso = Part(world, "Body", model, new Vector3(0f, 1f, 0f), new Vector3(0.55f, 0.42f, 0.38f));
            var skinned = torso.SceneObject.AddComponent<SkinnedMeshRenderer>();
            skinned.Primitive = PrimitiveType.Capsule;
            skinned.SharedMaterial = Shared(body, "Body");
            skinned.blendShapes.Add(new BlendShape { name = "Squash", scale = new Vector3(1.3f, 0.75f, 1.3f) });

            var head = Part(world, "Head", model, new Vector3(0f, 1.68f, 0f), new Vector3(0.42f));
            Render(head, PrimitiveType.Sphere, Shared(skin, "Skin"));

            Limb(world, "ArmL", model, new Vector3(-0.36f, 1.32f, 0f), 0.28f, 0.14f, Shared(limbs, "Limb"));
            Limb(world, "ArmR", model, new Vector3(0.36f, 1.32f, 0f), 0.28f, 0.14f, Shared(limbs, "Limb"));
            Limb(world, "LegL", model, new Vector3(-0.14f, 0.66f, 0f), 0.33f, 0.18f, Shared(limbs, "Limb"));
            Limb(world, "LegR", model, new Vector3(0.14f, 0.66f, 0f), 0.33f, 0.18f, Shared(limbs, "Limb"));

            root.AddComponent<Animator>().Controller = Controller;
        }
        return root;
    }

    // a pivot at the joint with the capsule hanging below it, so rotating the pivot swings the limb
    static void Limb(World world, string name, Transform parent, Vector3 joint, float halfLength, float width, Material m)
    {
        var pivot = Part(world, name, parent, joint);
        var mesh = Part(world, "Mesh", pivot, new Vector3(0f, -halfLength, 0f), new Vector3(width, halfLength, width));
        Render(mesh, PrimitiveType.Capsule, m);
    }

    static Transform Part(World world, string name, Transform parent, Vector3 position, Vector3? scale = null)
    {
        var o = new SceneObject(world, name);
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = position;
        if (scale is { } s) o.Transform.LocalScale = s;
        return o.Transform;
    }

    static void Render(Transform t, PrimitiveType type, Material m)
    {
        var r = t.SceneObject.AddComponent<MeshRenderer>();
        r.Primitive = type;
        r.SharedMaterial = m;
    }

    static Material Shared(Color c, string part)
    {
        if (!materials.TryGetValue((c, part), out var m))
        {
            m = new Material(c) { Name = "Character " + part };
            materials[(c, part)] = m;
        }
        return m;
    }
}
