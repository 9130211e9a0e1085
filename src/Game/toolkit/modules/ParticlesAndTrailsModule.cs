/*
 * Switches the scene objects behind two lists, effects and trails, on or off, places copies of the
 * first effect, and moves the trails to a target. The public switches go through SetParticles and
 * SetTrails, which change whole objects and skip empty or dead entries. Following happens in the
 * late tick, so it needs a caller that forwards LateUpdateModule, as StateClass does for its
 * modules.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

namespace Quorvel.modules;

/// <summary>Switches particle effects and trails, spawns copies of its first effect, and keeps its trails on a followed object.</summary>
public class ParticlesAndTrailsModule : BaseModule
{
    public const string DisplayName = "Particles And Trail Module";

    public bool useParticles;
    /// <summary>The first one is the template that <see cref="SpawnFirstParticle"/> copies.</summary>
    [ContentField] ParticleSystem?[] particles = Array.Empty<ParticleSystem?>();
    [ContentField] bool ifDestroy = false;
    /// <summary>Seconds a spawned copy lives when <see cref="ifDestroy"/> is set.</summary>
    [ContentField] int destroyTime = 0;
    public bool useTrails;
    [ContentField] SceneObject?[] Trails = Array.Empty<SceneObject?>();
    [ContentField] SceneObject? objToFollow = null;

    public static void CreateAsset() => MakeModule<ParticlesAndTrailsModule>(DisplayName);

    public override void StartModule() => Enable();

    public override void LateUpdateModule() => TrailFollowObject();

    public override void StopModule() => Disable();

    /// <summary>
    /// Only the world position is copied; the trails keep their own rotation and parent. With no
    /// living target they stay where they last were.
    /// </summary>
    public void TrailFollowObject()
    {
        if (objToFollow.Alive() is not { } target || Trails is null) return;
        var at = target.Transform.Position;
        foreach (var t in Trails)
            if (t.Alive() is { } trail) trail.Transform.Position = at;
    }

    public void EnableParticles() => SetParticles(true);

    public void DisableParticles() => SetParticles(false);

    public void EnableTrail() => SetTrails(true);

    public void DisableTrail() => SetTrails(false);

    void SetParticles(bool active)
    {
        if (particles is null) return;
        foreach (var p in particles)
            if (p.Alive() is { } effect) effect.SceneObject.SetActive(active);
    }

    void SetTrails(bool active)
    {
        if (Trails is null) return;
        foreach (var t in Trails)
            t.Alive()?.SetActive(active);
    }

    public void SpawnFirstParticle(Transform point)
    {
        // The length test comes before the index, so a null or empty list ends here. If the first
        // entry is dead, nothing is spawned; later entries are not tried.
        if (particles is not { Length: > 0 } || particles[0].Alive() is not { } first || point.Alive() is not { } at) return;
        var copy = SceneObject.Instantiate(first.SceneObject, at.Position, Quaternion.Identity);
        // Without ifDestroy the copy stays in the scene, and no reference to it is kept here.
        if (ifDestroy) SceneObject.Destroy(copy, destroyTime);
    }
}
