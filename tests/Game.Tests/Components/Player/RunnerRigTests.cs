/*
 * Checks the runner rig through its Animator and through the render batches. The animation test
 * switches the State integer, lets Sweep advance the frames while it records the range of one bone
 * value, and compares that range with what the clip should show. Its steps build on one another,
 * since each state is entered from the one before. The batch test places ten runners and counts
 * how their meshes are grouped.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Game.Tests.Components.Mechanisms;

namespace Game.Tests.Components.Player;

/// <summary>The runner rig of the game's content: its clips and how a crowd of them draws.</summary>
public class RunnerRigTests : IDisposable
{
    /// <summary>
    /// Values of the Animator's State parameter. They have to match the transitions in the rig's
    /// content, which the state name checks confirm.
    /// </summary>
    const int Idle = 0, Run = 1, Win = 2, Lose = 3;
    readonly RigHost rig = new(frameTime: 1f / 30f);

    public void Dispose() => rig.Dispose();

    // the range a part's value sweeps over some seconds
    (float min, float max) Sweep(Func<float> read, float seconds)
    {
        float min = float.MaxValue, max = float.MinValue;
        // Assumes the host's 30 frames per second, so 1 s is 30 samples. A time too short for one
        // frame would return the untouched start values, with min above max.
        int frames = (int)(seconds * 30);
        for (int i = 0; i < frames; i++)
        {
            rig.Host.Frame();
            float v = read();
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }
        return (min, max);
    }

    /// <summary>
    /// Euler angles are read as 0 to 360, so a limb swinging back to -10 reads 350. This maps it
    /// back, giving a swing around zero a usable minimum and maximum.
    /// </summary>
    static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    [Fact]
    public void Idle_breathes_run_swings_the_limbs_win_jumps_with_arms_up_and_lose_falls()
    {
        var hero = rig.Place(RigHost.Runner, Vector3.Zero, "hero");
        var anim = hero.GetComponent<Animator>()!;
        var model = RigHost.Bone(hero, "Model");
        var body = RigHost.Bone(hero, "Model/Body");
        var armL = RigHost.Bone(hero, "Model/ArmL");
        var legR = RigHost.Bone(hero, "Model/LegR");

        var breath = Sweep(() => body.LocalPosition.Y, 2.1f);
        Assert.Equal("Idle", anim.CurrentStateName);
        Assert.InRange(breath.max - breath.min, 0.015f, 0.05f);

        anim.SetInteger("State", Run);
        // Arm and leg are sampled in two successive seconds, so each range has to cover a full
        // swing by itself.
        var swing = Sweep(() => Signed(armL.LocalEulerAngles.X), 1f);
        var stride = Sweep(() => Signed(legR.LocalEulerAngles.X), 1f);
        Assert.Equal("Run", anim.CurrentStateName);
        Assert.True(swing.max > 35f && swing.min < -35f, $"arm swings {swing}");
        Assert.True(stride.max > 25f && stride.min < -25f, $"leg strides {stride}");

        anim.SetInteger("State", Win);
        var jump = Sweep(() => model.LocalPosition.Y, 1f);
        Assert.Equal("Win", anim.CurrentStateName);
        Assert.True(jump.max > 0.35f, $"jumps {jump}");
        Assert.True(Signed(armL.LocalEulerAngles.Z) < -140f);

        anim.SetInteger("State", Lose);
        // The value read is irrelevant; the call only lets 1.6 s pass so that the fall can finish.
        Sweep(() => 0f, 1.6f);
        Assert.Equal("Lose", anim.CurrentStateName);
        Assert.InRange(Signed(model.LocalEulerAngles.X), 80f, 90f);
        Assert.Equal(0f, model.LocalPosition.Y, 3); // back on the ground: the jump channel went to rest

        // Going back to Idle has to undo the fall's pitch, otherwise the runner would breathe
        // lying down.
        anim.SetInteger("State", Idle);
        Sweep(() => 0f, 0.5f);
        Assert.Equal(0f, Signed(model.LocalEulerAngles.X), 1);
    }

    [Fact]
    public void Runners_share_their_batches()
    {
        for (int i = 0; i < 10; i++) rig.Place(RigHost.Runner, new Vector3(i * 2, 0, 0), "crowd" + i);
        var batches = RenderWorld.Current.Batches;
        // body, belt, head, eyes, cap and the eight limb meshes of each runner: a batch per mesh and material
        Assert.Equal(6, batches.Count);
        // Ten runners with eight limbs each. The body is a capsule too, so the skinned renderer is
        // excluded here and picked out below by its count of ten, one per runner.
        Assert.Equal(80, batches.Single(b => b.Mesh.Primitive == PrimitiveType.Capsule && b.Renderers[0] is not SkinnedMeshRenderer).Count);
        Assert.IsType<SkinnedMeshRenderer>(batches.Single(b => b.Count == 10 && b.Mesh.Primitive == PrimitiveType.Capsule).Renderers[0]);
    }
}
