using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Animation;

/// <summary>
/// The live animators and clip players of a world, from the lifecycle's live and unlive
/// events; advanced once per frame in the animation phase, after the tweens and before the late hooks.
/// </summary>
public sealed class AnimationWorld
{
    readonly World world;
    readonly List<Animator> animators = new();
    readonly List<Animation> players = new();

    AnimationWorld(World world)
    {
        this.world = world;
        world.Lifecycle.Follow(OnLive, OnUnlive);
    }

    public static AnimationWorld Of(World world) => world.GetService(static w => new AnimationWorld(w));

    public static void Install(GameHost host)
    {
        var aw = Of(host.World);
        host.AddSystem(FramePhase.Animation, aw.Step);
    }

    public IReadOnlyList<Animator> Animators => animators;
    public IReadOnlyList<Animation> Players => players;

    void OnLive(Component c)
    {
        if (c is Animator a) animators.Add(a);
        else if (c is Animation p) players.Add(p);
    }

    void OnUnlive(Component c)
    {
        if (c is Animator a) animators.Remove(a);
        else if (c is Animation p) players.Remove(p);
    }

    /// <summary>One frame of every live animator and clip player.</summary>
    public void Step()
    {
        var clock = world.Clock;
        float dt = clock.DeltaTime, real = clock.UnscaledDeltaTime;
        // a clip may switch objects off (and so shrink these lists): recheck the bound each turn
        for (int i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            try { a.Tick(dt, real); }
            catch (Exception ex) { Diagnostics.Log.Exception(ex, a, "Animator"); }
        }
        for (int i = 0; i < players.Count; i++)
        {
            var p = players[i];
            try { p.Tick(dt); }
            catch (Exception ex) { Diagnostics.Log.Exception(ex, p, "Animation"); }
        }
    }
}
