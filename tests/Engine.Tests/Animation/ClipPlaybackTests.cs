/*
 * Plays clips with the legacy animation component on a root object and checks what they do to its
 * child "arm". The constructor builds that pair with a TestSink on the child, Player attaches the
 * component and wakes the root, and the tests then step frames of 0.125 s and read the child's
 * transform, the sink or the active flag. Curves find their target by a path relative to the root.
 * The alias is needed because inside this namespace the plain name Animation means the namespace
 * and not the component.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using LegacyAnimation = Engine.Animation.Animation;
using Engine.Animation;

namespace Engine.Tests.Animation;

public class ClipPlaybackTests : IDisposable
{
    readonly GameHost host = new(new HeadlessPlatform(frameTime: 0.125f));
    readonly SceneObject root;
    readonly Transform child;
    readonly TestSink sink;

    public ClipPlaybackTests()
    {
        root = new SceneObject("root");
        var c = new SceneObject("arm");
        c.Transform.SetParent(root.Transform, false);
        child = c.Transform;
        // No clip here has a curve for y, so the 1 serves as a marker that undriven channels keep
        // their value.
        child.LocalPosition = new Vector3(0, 1, 0);
        sink = c.AddComponent<TestSink>();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The curves run over one second from zero, so at 0.5 s they give x = 2, 45 degrees and a fill
    /// of 0.5. No length is set, so the last key makes the clip one second long. "fill" is not a
    /// transform channel; it resolves to the TestSink on the arm.
    /// </summary>
    static AnimationClip Clip(WrapMode mode) => new AnimationClip("wave", mode)
        .SetCurve("arm", "position.x", AnimationCurve.Linear(0f, 0f, 1f, 4f))
        .SetCurve("arm", "rotation.z", AnimationCurve.Linear(0f, 0f, 1f, 90f))
        .SetCurve("arm", "fill", AnimationCurve.Linear(0f, 0f, 1f, 1f));

    LegacyAnimation Player(AnimationClip clip, bool auto = true)
    {
        // set up while the object sleeps, as content would, so waking it plays the clip
        root.SetActive(false);
        var a = root.AddComponent<LegacyAnimation>();
        a.Clip = clip;
        a.playAutomatically = auto;
        root.SetActive(true);
        return a;
    }

    /// <summary>
    /// Past the one-second end the modes part ways: Loop at 1.25 s wraps to 0.25 and x = 1,
    /// PingPong runs back to 0.75 and x = 3, while Once and ClampForever both hold x = 4 but only
    /// ClampForever still counts as playing.
    /// </summary>
    [Theory]
    // wrap mode, seconds played, expected x, still playing
    [InlineData(WrapMode.Once, 0.5f, 2f, true)]
    [InlineData(WrapMode.Once, 1.5f, 4f, false)]
    [InlineData(WrapMode.Loop, 1.25f, 1f, true)]
    [InlineData(WrapMode.PingPong, 1.25f, 3f, true)]
    [InlineData(WrapMode.ClampForever, 2f, 4f, true)]
    public void Clips_sample_curves_on_child_paths_under_their_wrap_mode(WrapMode mode, float seconds, float x, bool playing)
    {
        var a = Player(Clip(mode));
        // Eight frames make a second, and the listed times are multiples of an eighth, so the cast
        // drops nothing: 1.25 s gives 10 frames.
        host.RunFrames((int)(seconds * 8));
        Assert.Equal(x, child.LocalPosition.X, 3);
        Assert.Equal(1f, child.LocalPosition.Y, 3); // not animated: left as it was
        Assert.Equal(playing, a.IsPlaying);
    }

    [Fact]
    public void Rotation_and_component_properties_are_driven_too()
    {
        Player(Clip(WrapMode.Once));
        host.RunFrames(4);
        Assert.Equal(45f, child.LocalEulerAngles.Z, 2);
        Assert.Equal(0.5f, sink.fill, 3);
        Assert.Equal(1f, sink.alpha);
    }

    [Fact]
    public void Playing_the_clip_that_plays_keeps_its_time_stop_rewinds_and_keeps_the_pose()
    {
        var a = Player(Clip(WrapMode.Once));
        host.RunFrames(4);
        // Play on the clip that is already running succeeds without restarting it, so the time
        // stays at 0.5 s.
        Assert.True(a.Play());
        Assert.Equal(0.5f, a.Time, 4);
        a.Stop();
        Assert.False(a.IsPlaying);
        Assert.Equal(0f, a.Time);
        // Time is back at 0 but a stopped clip must not be sampled, or this frame would pull x
        // from 2 to 0.
        host.Frame();
        Assert.Equal(2f, child.LocalPosition.X, 3);
        Assert.True(a.Play("wave"));
        Assert.False(a.Play("missing"));
    }

    [Fact]
    public void Play_needs_an_active_object_and_disabling_stops()
    {
        // Automatic play is off, so waking the root again does not start the clip and the second
        // Play is what is tested.
        var a = Player(Clip(WrapMode.Loop), auto: false);
        Assert.False(a.IsPlaying);
        root.SetActive(false);
        Assert.False(a.Play());
        root.SetActive(true);
        Assert.True(a.Play());
        a.Enabled = false;
        Assert.False(a.IsPlaying);
    }

    [Fact]
    public void A_crossfade_blends_from_the_playing_clip_into_the_next()
    {
        // ClampForever keeps the clip playing after its end, so there is still a pose at x = 4 to
        // fade from.
        var a = Player(Clip(WrapMode.ClampForever));
        var other = new AnimationClip("rest", WrapMode.Loop).SetCurve("arm", "position.x", AnimationCurve.Constant(0f, 1f, -4f));
        a.AddClip(other);
        host.RunFrames(8); // the first clip holds x = 4
        Assert.True(a.CrossFade("rest", 0.5f));
        // Half of the 0.5 s fade: x = 4 and x = -4 weigh the same and cancel to 0.
        host.RunFrames(2);
        Assert.Equal(0f, child.LocalPosition.X, 3);
        host.RunFrames(2);
        Assert.Equal(-4f, child.LocalPosition.X, 3);
        Assert.True(a.IsPlayingClip("rest"));
        Assert.False(a.CrossFade("missing"));
    }

    [Fact]
    public void Clip_length_comes_from_the_last_key_unless_set()
    {
        Assert.Equal(1f, Clip(WrapMode.Once).Length);
        Assert.Equal(3f, new AnimationClip { length = 3f }.Length);
    }

    [Fact]
    public void Active_curves_switch_objects_and_missing_paths_are_ignored()
    {
        // The infinite slope holds 1 until the key at 0.5 s, so the flag has no values in between.
        // Two frames reach 0.25 s with the arm still on; three more reach 0.625 s, past the key.
        var clip = new AnimationClip("blink", WrapMode.Once)
            .SetCurve("arm", "active", new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(0.5f, 0f)))
            .SetCurve("nowhere", "position.x", AnimationCurve.Linear(0f, 0f, 1f, 1f));
        Player(clip);
        host.RunFrames(2);
        Assert.True(child.SceneObject.ActiveSelf);
        host.RunFrames(3);
        Assert.False(child.SceneObject.ActiveSelf);
    }
}
