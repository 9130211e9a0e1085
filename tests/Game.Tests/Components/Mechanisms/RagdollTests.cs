/*
 * Drives the ragdoll of the runner rig in a headless host at 0.02 s per frame and checks bodies,
 * colliders and joints bone by bone. The tests place a runner through RigHost, flip
 * RagdollContainer.ActivateRagDoll, run frames and then read the parts back by their paths. The
 * Animator of a rig that is to go limp is switched off first, so that physics and animation do not
 * both move its bones. xUnit builds a new instance for each test, so the host in the rig field is
 * not shared between them and Dispose ends it.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Physics;
using Engine.Scenes;
using Game.components.mechanisms;
using Game.Tests.Components.Events;

namespace Game.Tests.Components.Mechanisms;

/// <summary>The ragdoll of the runner rig, its switch, its joints and the bone lock that poses it.</summary>
public class RagdollTests : IDisposable
{
    /// <summary>
    /// Gravity in m/s², used to work out the speeds expected after one step and after a free fall.
    /// </summary>
    const float G = 9.81f;
    readonly RigHost rig = new();

    public void Dispose() => rig.Dispose();

    static RigidBody PartBody(SceneObject runner, string path) => RigHost.Bone(runner, path).SceneObject.GetComponent<RigidBody>()!;
    static Collider PartCollider(SceneObject runner, string path) => RigHost.Bone(runner, path).SceneObject.GetComponent<Collider>()!;

    /// <summary>
    /// The runner hangs 5 m up with no floor, so in this one frame nothing but the push and gravity
    /// acts on the parts. Both switch positions run the same steps, and the false case shows that
    /// switching off gives no push.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_switch_makes_every_part_physical_and_solid_with_a_push_or_kinematic_and_a_disabled_trigger(bool on)
    {
        var runner = rig.Place(RigHost.Runner, new Vector3(0, 5, 0));
        var ragdoll = runner.GetComponent<RagdollContainer>()!;
        Assert.Equal(RigHost.Parts.Length, ragdoll.parts.Length);
        rig.Host.Frame();
        runner.GetComponent<Animator>()!.Enabled = false;

        ragdoll.ActivateRagDoll = on;
        // Read back before the next frame, so the property has to report the new state at once.
        Assert.Equal(on, ragdoll.ActivateRagDoll);
        rig.Host.Frame();
        foreach (var path in RigHost.Parts)
        {
            var body = PartBody(runner, path);
            var collider = PartCollider(runner, path);
            Assert.Equal(!on, body.isKinematic);
            Assert.Equal(on, collider.Enabled);
            Assert.Equal(!on, collider.isTrigger);
            // all parts get the same push, so the joints leave it alone: 25 up (less a step of gravity), 25 back
            var expected = on ? new Vector3(0, 25f - G * 0.02f, -25f) : Vector3.Zero;
            // With the switch on, one step gives 25 − 9.81 · 0.02 ≈ 24.8 m/s up and 25 back. The
            // 0.3 m/s margin leaves room for small corrections by the joints.
            Assert.True(Vector3.Distance(expected, body.Velocity) < 0.3f, $"{path} moves at {body.Velocity}");
        }
    }

    /// <summary>
    /// Three colliders remain for ten parts, so the switch handles indices 0 to 2 and logs an error
    /// at index 3. What was done before the error stays: parts 0 to 2 are physical, while 3 to 9
    /// are still kinematic.
    /// </summary>
    [Fact]
    public void Fewer_colliders_than_parts_stop_the_switch_at_the_first_unpaired_part()
    {
        using var log = new LogCapture();
        var runner = rig.Place(RigHost.Runner, Vector3.Zero);
        var ragdoll = runner.GetComponent<RagdollContainer>()!;
        ragdoll.colliderParts = ragdoll.colliderParts[..3];
        ragdoll.ActivateRagDoll = true;
        Assert.Contains(log.Errors, e => e.Message.Contains("index 3 out of range"));
        for (int i = 0; i < ragdoll.parts.Length; i++) Assert.Equal(i >= 3, ragdoll.parts[i].isKinematic);
    }

    [Fact]
    public void A_dropped_ragdoll_of_ten_jointed_parts_falls_as_one_body_and_settles_on_the_floor()
    {
        RigHost.Floor();
        var runner = rig.Place(RigHost.Runner, new Vector3(0, 2, 0));
        var ragdoll = runner.GetComponent<RagdollContainer>()!;
        // Without the push, gravity and the nudge on the head are what set the speeds, which the
        // free-fall limit further down relies on.
        ragdoll.push = Vector3.Zero;
        rig.Host.Frame();
        var joints = runner.GetComponentsInChildren<Joint>();
        // Ten parts linked as a tree need nine joints, one fewer than there are parts.
        Assert.Equal(9, joints.Length);
        Assert.All(joints, j => Assert.True(j.IsConnected));
        runner.GetComponent<Animator>()!.Enabled = false;
        // a little tumble so it does not land standing
        ragdoll.ActivateRagDoll = true;
        // VelocityChange ignores mass, so the head gains √(1.5² + 0.8²) = 1.7 m/s whatever it
        // weighs.
        PartBody(runner, "Model/Head").AddForce(new Vector3(1.5f, 0, 0.8f), ForceMode.VelocityChange);

        var start = RigHost.Parts.ToDictionary(p => p, p => RigHost.Bone(runner, p).Position.Y);
        var fastest = RigHost.Parts.ToDictionary(p => p, _ => 0f);
        // Starts at the initial height, so a part that only rises counts as having fallen 0 m.
        var lowest = RigHost.Parts.ToDictionary(p => p, p => start[p]);
        float lastSecondFastest = 0f;
        const int Frames = 250; // 5 s
        for (int f = 0; f < Frames; f++)
        {
            rig.Host.Frame();
            foreach (var p in RigHost.Parts)
            {
                float speed = PartBody(runner, p).Velocity.Length();
                fastest[p] = MathF.Max(fastest[p], speed);
                lowest[p] = MathF.Min(lowest[p], RigHost.Bone(runner, p).Position.Y);
                // Frames 200 to 249 are the fifth second, by which time the parts should have come
                // to rest.
                if (f >= Frames - 50) lastSecondFastest = MathF.Max(lastSecondFastest, speed);
                // a landing may dip a few centimetres into the floor for a step, never through it
                Assert.True(PartCollider(runner, p).Bounds.Min.Y > -0.06f, $"{p} sank through the floor at frame {f}: {PartCollider(runner, p).Bounds.Min.Y}");
            }
            // Joints are checked every half second during the fall as well, so one that opens on
            // impact and closes again later can still be caught.
            if (f % 25 == 0) AssertJointsHold(joints, 0.1f);
        }
        foreach (var p in RigHost.Parts)
        {
            // no faster than a free fall from where it started to where it went, plus the nudge
            float fall = MathF.Sqrt(2f * G * MathF.Max(0f, start[p] - lowest[p]));
            // A part that dropped 1.5 m may reach √(2 · 9.81 · 1.5) = 5.42 m/s, so its limit is
            // 5.42 · 1.15 + 2 = 8.24 m/s. The 2 m/s covers the 1.7 m/s nudge, and the 15 % covers
            // parts swung round by their joints.
            Assert.True(fastest[p] <= fall * 1.15f + 2f, $"{p} reached {fastest[p]:0.00} m/s after falling {start[p] - lowest[p]:0.00} m");
            Assert.True(Vector3.Distance(RigHost.Bone(runner, p).Position, new Vector3(0, 0, 0)) < 2.5f, $"{p} flew off to {RigHost.Bone(runner, p).Position}");
        }
        Assert.True(lastSecondFastest < 0.15f, $"still moving at {lastSecondFastest} m/s after 4 s");
        AssertJointsHold(joints, 0.1f);
    }

    // each joint's pivot, seen from its own part and from the part it hangs on, stays one point
    static void AssertJointsHold(IEnumerable<Joint> joints, float tolerance)
    {
        foreach (var j in joints)
        {
            var own = j.WorldAnchor;
            // ConnectedAnchor is local to the connected body, so it must be brought into world
            // space before it can be compared with WorldAnchor.
            var other = j.connectedBody!.Transform.TransformPoint(j.ConnectedAnchor);
            Assert.True(Vector3.Distance(own, other) < tolerance, $"{j.Name}'s joint opened by {Vector3.Distance(own, other):0.000}");
        }
    }

    /// <summary>
    /// Two copies of the runner share one parent: "Pose" is animated, while "Body" has its Animator
    /// off and gets its bones from the lock. The body must match the pose under the lock, leave it
    /// as a ragdoll and match it again afterwards.
    /// </summary>
    [Fact]
    public void Ragdoll_on_and_off_under_a_bone_lock_comes_back_to_the_animated_pose()
    {
        RigHost.Floor();
        var character = new SceneObject("character");
        var pose = rig.Place(RigHost.Runner, Vector3.Zero, "Pose", character.Transform);
        var body = rig.Place(RigHost.Runner, Vector3.Zero, "Body", character.Transform);
        body.GetComponent<Animator>()!.Enabled = false;
        var lockBones = body.AddComponent<QuickLockBones>();
        lockBones.G = pose;
        var ragdoll = body.GetComponent<RagdollContainer>()!;
        ragdoll.push = new Vector3(0, 3, -2);
        pose.GetComponent<Animator>()!.SetInteger("State", 1);
        rig.Host.RunFrames(20);
        AssertSamePose(body, pose, 1e-4f);

        // The lock goes off before the ragdoll goes on, since a running lock would keep putting
        // the bones back on the pose.
        lockBones.Enabled = false;
        ragdoll.ActivateRagDoll = true;
        rig.Host.RunFrames(60);
        // Proves that the ragdoll really left the pose within its 1.2 s; otherwise the match after
        // switching back would show nothing.
        Assert.True(Vector3.Distance(RigHost.Bone(body, "Model/Head").Position, RigHost.Bone(pose, "Model/Head").Position) > 0.5f);
        AssertJointsHold(body.GetComponentsInChildren<Joint>(), 0.1f);

        ragdoll.ActivateRagDoll = false;
        lockBones.Enabled = true;
        // A single frame has to be enough to bring the bones back, with no blending in between.
        rig.Host.Frame();
        AssertSamePose(body, pose, 1e-4f);
        // kinematic again: the parts follow the animation and nothing falls away
        rig.Host.RunFrames(25);
        AssertSamePose(body, pose, 1e-4f);
        Assert.All(ragdoll.parts, p => Assert.True(p.isKinematic));
    }

    static void AssertSamePose(SceneObject body, SceneObject pose, float tolerance)
    {
        // The cap is not one of the ten ragdoll parts. Adding it shows that a bone without a part
        // is posed as well.
        foreach (var path in RigHost.Parts.Append("Model/Head/Cap"))
        {
            var a = RigHost.Bone(body, path);
            var b = RigHost.Bone(pose, path);
            Assert.True(Vector3.Distance(a.Position, b.Position) < tolerance, $"{path} at {a.Position}, the pose has {b.Position}");
            // q and −q are the same rotation, hence the absolute value. With a tolerance of 1e-4
            // the dot product must exceed 0.9999, which allows a turn of about 1.6 degrees.
            Assert.True(MathF.Abs(Quaternion.Dot(a.Rotation, b.Rotation)) > 1f - tolerance, $"{path} turned {a.Rotation}, the pose has {b.Rotation}");
        }
    }
}
