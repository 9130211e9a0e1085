/*
 * Checks the components that animate a character, on a bare headless host with objects built by
 * each test. Graph and Animated supply a small animator whose parameters the components write, and
 * the tests read those parameters back. The blend shape test also runs frames, since the weight
 * grows over time, while the other tests see the effect straight after the call.
 */
using Engine.Animation;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Game.player;

namespace Game.Tests.Shell;

/// <summary>The character components: "State" animation, parameters from text, blend shapes.</summary>
public class CharacterTests : IDisposable
{
    readonly GameHost host = new(new HeadlessPlatform());

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Each state gets a one-second clip of its own name, and the first state is the default, so at
    /// least one name must be given.
    /// </summary>
    static AnimatorController Graph(params string[] states)
    {
        var c = new AnimatorController { defaultState = states[0] };
        c.AddParameter("State", AnimatorParameterType.Int);
        c.AddParameter("Run", AnimatorParameterType.Bool);
        c.AddParameter("Jump", AnimatorParameterType.Int);
        foreach (var s in states) c.AddState(s, new AnimationClip(s) { length = 1f });
        return c;
    }

    static Animator Animated(string name, AnimatorController graph)
    {
        var a = new SceneObject(name).AddComponent<Animator>();
        a.Controller = graph;
        return a;
    }

    [Fact]
    public void The_holder_sets_State_to_the_configured_numbers_and_does_nothing_without_an_animator()
    {
        var holder = new SceneObject("Hero").AddComponent<AnimationStatesHolder>();
        holder.AnimationStates = new AnimatorStateIndex { idleState = 4, runState = 5, dribbleState = 6, kickBallState = 7, happyState = 8, sadState = 9 };
        // Passes as long as the call does not throw.
        holder.SetWinAnimation();   // no animator yet: nothing

        holder.MainAnimator = Animated("Rig", Graph("Idle"));
        var seen = new List<int>();
        // The setters stand in the order of the numbers 4 to 9 above, so a swapped pair shows in
        // the sequence. Winning uses happyState and losing uses sadState.
        foreach (var set in new Action[] { holder.SetIdleAnimation, holder.SetRunAnimation, holder.SetDribbleAnimation, holder.SetKickBallAnimation, holder.SetWinAnimation, holder.SetLoseAnimation })
        {
            set();
            seen.Add(holder.MainAnimator.GetInteger("State"));
        }
        Assert.Equal(new[] { 4, 5, 6, 7, 8, 9 }, seen);
    }

    [Fact]
    public void A_random_clip_plays_each_time_the_character_is_enabled()
    {
        var graph = Graph("A", "B", "C");
        var anim = Animated("Idler", graph);
        var o = new SceneObject("Idle Picker");
        // The object stays inactive until the animator and clips are set, because enabling it is
        // what picks a clip.
        o.SetActive(false);
        var play = o.AddComponent<CharacterAnimationPlay>();
        play.anim = anim;
        play.clips = graph.states.Select(s => s.clip!).ToArray();
        var seen = new HashSet<int>();
        // If the three clips are equally likely, 40 draws miss one of them less than once in a
        // million runs.
        for (int i = 0; i < 40; i++)
        {
            o.SetActive(true);
            int state = anim.GetInteger("State");
            Assert.InRange(state, 1, 3);
            // State counts from 1 and the array from 0: a State of 2 means clips[1], here "B". No
            // frame runs in between, so the clip must have started on enabling.
            Assert.Equal(play.clips[state - 1].Name, anim.CurrentStateName);
            seen.Add(state);
            o.SetActive(false);
        }
        Assert.Equal(3, seen.Count);
        play.TurnOff();
        // 0 lies outside the 1 to 3 used for clips, so it marks that none is chosen.
        Assert.Equal(0, anim.GetInteger("State"));
    }

    [Theory]
    [InlineData("Run_1", true, true)]
    [InlineData("Run_0", true, false)]
    [InlineData("Run_2", true, true)]      // neither 0 nor 1: unchanged
    [InlineData("Run_0.7", true, false)]   // truncated to 0
    public void SetAnimBool_reads_0_and_1(string arg, bool before, bool after)
    {
        var anim = Animated("Rig", Graph("Idle"));
        anim.SetBool("Run", before);
        var u = new SceneObject("Utilities").AddComponent<animatorUtilities>();
        u.anim = anim;
        // The text before the underscore names the parameter and the number after it picks the
        // value: 0 clears, 1 sets.
        u.SetAnimBool(arg);
        Assert.Equal(after, anim.GetBool("Run"));
    }

    [Theory]
    [InlineData("Jump_2.9", 2)]
    [InlineData("Jump_-2.9", -2)]
    [InlineData("Jump_3", 3)]
    [InlineData("Jump", 5)]        // no number: an error, nothing set
    [InlineData("Jump_x", 5)]
    public void SetAnimInt_truncates_the_number_toward_zero(string arg, int expected)
    {
        var anim = Animated("Rig", Graph("Idle"));
        // No valid row gives 5, so finding 5 afterwards means the parameter was left alone.
        anim.SetInteger("Jump", 5);
        var u = new SceneObject("Utilities").AddComponent<animatorUtilities>();
        u.anim = anim;
        var errors = new List<LogEntry>();
        // Kept in a variable so that the same delegate is added and removed.
        Action<LogEntry> sink = e => { if (e.Level == LogLevel.Error) errors.Add(e); };
        Log.AddSink(sink);
        try { u.SetAnimInt(arg); }
        finally { Log.RemoveSink(sink); }
        Assert.Equal(expected, anim.GetInteger("Jump"));
        // "Jump" has no underscore and "Jump_x" no number, so each must log one error; the other
        // rows must log none.
        Assert.Equal(arg.Contains('_') && arg != "Jump_x" ? 0 : 1, errors.Count);
    }

    [Fact]
    public void IncreaseBlend_reaches_full_in_its_time_and_tells_once()
    {
        var mesh = new SceneObject("Face").AddComponent<SkinnedMeshRenderer>();
        mesh.blendShapes.Add(new BlendShape { name = "Smile", weight = 20f });
        var blend = mesh.SceneObject.AddComponent<skinnedRenderChanger>();
        blend.skinnedMeshRenderer = mesh;
        int ended = 0;
        blend.EndEvent.AddListener(() => ended++);
        // The first frame takes the starting weight of 20 over from the mesh, so it has to run
        // before the increase begins.
        host.RunFrames(1);
        Assert.Equal(20f, blend.integerRange);

        blend.IncreaseBlend();
        host.RunSeconds(0.25f);
        // After 0.25 s the weight must be on its way, above 20 but short of 100, and the event not
        // yet raised.
        Assert.InRange(mesh.GetBlendShapeWeight(0), 21f, 99f);
        Assert.Equal(0, ended);
        // Brings the total to about 0.55 s, by which time the weight must be full.
        host.RunSeconds(0.3f);
        Assert.Equal(100f, mesh.GetBlendShapeWeight(0));
        // More frames at full weight must not raise the event again.
        host.RunSeconds(0.5f);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void The_mesh_properties_recolour_reset_bones_and_animate_only_when_enabled()
    {
        var anim = Animated("Rig", Graph("Idle"));
        var skin = new SceneObject("Skin").AddComponent<SkinnedMeshRenderer>();
        var bone = new SceneObject("Bone").Transform;
        var props = new SceneObject("Character").AddComponent<CharacterMeshProperties>();
        props.myAnimator = anim;
        props.skins = new[] { skin };
        props.allBoneTransforms = new[] { bone };

        var red = new Material(new Engine.Math.Color(1, 0, 0));
        props.SetMySkinColor(red);
        // The renderer must hold the very same material object, not an equal copy.
        Assert.Same(red, skin.SharedMaterial);

        props.SetBonesDefaultPos(new[] { new System.Numerics.Vector3(1, 2, 3) });
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), bone.LocalPosition);
        // One bone with no positions: the mismatch is refused with an exception.
        Assert.Throws<ArgumentException>(() => props.SetBonesDefaultPos(Array.Empty<System.Numerics.Vector3>()));

        props.SetAnimation(3);
        Assert.Equal(3, anim.GetInteger("State"));
        anim.Enabled = false;
        props.SetAnimation(5);
        // The disabled animator keeps the 3 set before; the 5 is dropped.
        Assert.Equal(3, anim.GetInteger("State"));
    }
}
