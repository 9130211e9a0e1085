/*
 * Builds four keyframed clips in code and hands each one out through a property backed by a Lazy,
 * so a clip is made on first use and then shared. Changing a returned clip therefore changes it
 * for everyone who plays it. The path constants are looked up below the animated root when a clip
 * is bound, so they have to match the names in the rig. The looping clips end on the values they
 * start with, which hides the wrap; Lose plays once and stops in a different pose.
 */
namespace Engine.Animation;

/// <summary>
/// Clips for the primitive character of <see cref="PrimitiveCharacter"/>: a breathing idle,
/// a run with swinging limbs, a jumping win with the arms up and a lose that slumps and falls.
/// Paths name the rig's parts under its root.
/// </summary>
public static class CharacterClips
{
    /// <summary>
    /// The other parts sit below this one, so a single curve on it lifts or tilts the whole figure.
    /// </summary>
    public const string Model = "Model";
    public const string Body = "Model/Body";
    public const string Head = "Model/Head";
    public const string ArmL = "Model/ArmL";
    public const string ArmR = "Model/ArmR";
    public const string LegL = "Model/LegL";
    public const string LegR = "Model/LegR";

    /// <summary>
    /// A Lazy built from a factory alone locks, so threads racing for the first read still get one
    /// instance.
    /// </summary>
    static readonly Lazy<AnimationClip> idle = new(MakeIdle);
    static readonly Lazy<AnimationClip> run = new(MakeRun);
    static readonly Lazy<AnimationClip> win = new(MakeWin);
    static readonly Lazy<AnimationClip> lose = new(MakeLose);

    public static AnimationClip Idle => idle.Value;
    public static AnimationClip Run => run.Value;
    public static AnimationClip Win => win.Value;
    public static AnimationClip Lose => lose.Value;

    static AnimationCurve K(params (float t, float v)[] keys) => AnimationCurve.Keys(keys);

    /// <summary>
    /// The breath peaks at 1 s, halfway through the loop. Positions and scales are absolute local
    /// values, not offsets, so they must change together with the rig's proportions.
    /// </summary>
    static AnimationClip MakeIdle() => new AnimationClip("Idle", WrapMode.Loop) { length = 2f }
        .SetCurve(Body, "position.y", K((0f, 1f), (1f, 1.025f), (2f, 1f)))
        .SetCurve(Body, "scale.x", K((0f, 0.55f), (1f, 0.57f), (2f, 0.55f)))
        .SetCurve(Head, "position.y", K((0f, 1.68f), (1f, 1.71f), (2f, 1.68f)))
        .SetCurve(ArmL, "rotation.z", K((0f, -5f), (1f, -9f), (2f, -5f)))
        .SetCurve(ArmR, "rotation.z", K((0f, 5f), (1f, 9f), (2f, 5f)));

    static AnimationClip MakeRun()
    {
        // arm and leg of a side swing against each other
        var swingA = K((0f, 45f), (0.3f, -45f), (0.6f, 45f));
        // The same swing half a cycle later: at 0.3 s A is at -45 and B at 45.
        var swingB = K((0f, -45f), (0.3f, 45f), (0.6f, -45f));
        var strideA = K((0f, -35f), (0.3f, 35f), (0.6f, -35f));
        var strideB = K((0f, 35f), (0.3f, -35f), (0.6f, 35f));
        // The model bobs twice per cycle, at 0.15 s and 0.45 s, midway between the extremes of the
        // limbs.
        return new AnimationClip("Run", WrapMode.Loop) { length = 0.6f }
            .SetCurve(ArmL, "rotation.x", swingA)
            .SetCurve(ArmR, "rotation.x", swingB)
            .SetCurve(LegL, "rotation.x", strideA)
            .SetCurve(LegR, "rotation.x", strideB)
            .SetCurve(Model, "position.y", K((0f, 0f), (0.15f, 0.08f), (0.3f, 0f), (0.45f, 0.08f), (0.6f, 0f)))
            .SetCurve(Model, "rotation.x", K((0f, 8f), (0.6f, 8f)));
    }

    /// <summary>
    /// The climb averages 0.45 / 0.4, about 1.1 units per second, so a slope of 2.4 at take-off
    /// gives the fast start. Scale the slopes with any change of height or length to keep the arc's
    /// shape.
    /// </summary>
    static AnimationClip MakeWin()
    {
        // leaves the ground fast and lands fast: steep slopes at the ends, flat at the top
        var jump = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2.4f), new Keyframe(0.4f, 0.45f), new Keyframe(0.8f, 0f, -2.4f, 0f));
        return new AnimationClip("Win", WrapMode.Loop) { length = 0.8f }
            .SetCurve(Model, "position.y", jump)
            .SetCurve(ArmL, "rotation.z", K((0f, -150f), (0.4f, -170f), (0.8f, -150f)))
            .SetCurve(ArmR, "rotation.z", K((0f, 150f), (0.4f, 170f), (0.8f, 150f)))
            .SetCurve(LegL, "rotation.x", K((0f, 0f), (0.4f, -20f), (0.8f, 0f)))
            .SetCurve(LegR, "rotation.x", K((0f, 0f), (0.4f, -20f), (0.8f, 0f)))
            .SetCurve(Head, "rotation.x", K((0f, -10f), (0.8f, -10f)));
    }

    /// <summary>
    /// By 0.5 s the head has dropped its full 30 degrees while the model leans only 20; the fall to
    /// 85 follows. Looping this would snap the figure upright.
    /// </summary>
    static AnimationClip MakeLose() => new AnimationClip("Lose", WrapMode.Once) { length = 1.2f }
        .SetCurve(Model, "rotation.x", K((0f, 0f), (0.5f, 20f), (1.2f, 85f)))
        .SetCurve(Head, "rotation.x", K((0f, 0f), (0.5f, 30f), (1.2f, 30f)))
        .SetCurve(ArmL, "rotation.x", K((0f, 0f), (1.2f, -70f)))
        .SetCurve(ArmR, "rotation.x", K((0f, 0f), (1.2f, -70f)))
        .SetCurve(LegL, "rotation.x", K((0f, 0f), (0.5f, -15f), (1.2f, 0f)))
        .SetCurve(LegR, "rotation.x", K((0f, 0f), (0.5f, -15f), (1.2f, 0f)));
}
