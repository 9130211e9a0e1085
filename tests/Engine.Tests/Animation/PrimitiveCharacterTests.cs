/*
 * Builds characters from primitives and checks them from outside, by the motion of their named
 * parts and by the render batches they form. The motion test takes one character through its
 * states by setting an integer parameter, and after each change Sweep runs frames while recording
 * how far a part moves. The steps build on each other: every state is entered from the one before,
 * so the test also sees channels return to rest.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Hosting;
using Engine.Math;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Tests.Animation;

public class PrimitiveCharacterTests : IDisposable
{
    /// <summary>
    /// A thirtieth of a second is not exact in binary, so the motion checks use ranges, tolerances
    /// and spare time rather than landing on an exact moment.
    /// </summary>
    readonly GameHost host = new(new HeadlessPlatform(frameTime: 1f / 30f));

    public void Dispose() => host.Dispose();

    // the range a part's value sweeps over some seconds
    (float min, float max) Sweep(Func<float> read, float seconds)
    {
        // The bounds start inverted so that the first sample sets both. A span shorter than one
        // frame would return them inverted.
        float min = float.MaxValue, max = float.MinValue;
        int frames = (int)(seconds * 30);
        for (int i = 0; i < frames; i++)
        {
            // The frame runs before the read, so a parameter set just before the sweep can already
            // show in the first sample.
            host.Frame();
            float v = read();
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }
        return (min, max);
    }

    /// <summary>
    /// Euler angles are read as 0 to 360, where a small backward swing looks huge: 350 becomes -10,
    /// and an arm at 220 becomes -140. It unwraps one turn only.
    /// </summary>
    static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    [Fact]
    public void Idle_breathes_run_swings_the_limbs_win_jumps_with_arms_up_and_lose_falls()
    {
        var hero = PrimitiveCharacter.Build("hero", Color.Red);
        var anim = hero.GetComponent<Animator>()!;
        var t = hero.Transform;
        var model = t.Find("Model")!;
        var body = t.Find("Model/Body")!;
        var armL = t.Find("Model/ArmL")!;
        var legR = t.Find("Model/LegR")!;

        var breath = Sweep(() => body.LocalPosition.Y, 2.1f);
        Assert.Equal("Idle", anim.CurrentStateName);
        // The span is compared, not the height, so the body's rest position does not matter.
        Assert.InRange(breath.max - breath.min, 0.015f, 0.05f);

        anim.SetInteger(PrimitiveCharacter.StateParameter, PrimitiveCharacter.RunState);
        var swing = Sweep(() => Signed(armL.LocalEulerAngles.X), 1f);
        var stride = Sweep(() => Signed(legR.LocalEulerAngles.X), 1f);
        Assert.Equal("Run", anim.CurrentStateName);
        Assert.True(swing.max > 35f && swing.min < -35f, $"arm swings {swing}");
        Assert.True(stride.max > 25f && stride.min < -25f, $"leg strides {stride}");

        anim.SetInteger(PrimitiveCharacter.StateParameter, PrimitiveCharacter.WinState);
        var jump = Sweep(() => model.LocalPosition.Y, 1f);
        Assert.Equal("Win", anim.CurrentStateName);
        Assert.True(jump.max > 0.35f, $"jumps {jump}");
        // Read after the sweep, so this is the arm's pose on the last frame and not an extreme
        // over the second.
        Assert.True(Signed(armL.LocalEulerAngles.Z) < -140f);

        anim.SetInteger(PrimitiveCharacter.StateParameter, PrimitiveCharacter.LoseState);
        // The constant reader makes the sweep a plain wait, here 48 frames for the fall to finish.
        Sweep(() => 0f, 1.6f);
        Assert.Equal("Lose", anim.CurrentStateName);
        Assert.InRange(Signed(model.LocalEulerAngles.X), 80f, 90f);
        Assert.Equal(0f, model.LocalPosition.Y, 3); // back on the ground: the jump channel went to rest

        anim.SetInteger(PrimitiveCharacter.StateParameter, PrimitiveCharacter.IdleState);
        Sweep(() => 0f, 0.5f);
        Assert.Equal(0f, Signed(model.LocalEulerAngles.X), 1);
    }

    [Fact]
    public void Characters_of_one_colour_share_their_batches()
    {
        for (int i = 0; i < 10; i++) PrimitiveCharacter.Build("crowd" + i, Color.Green);
        var batches = RenderWorld.Current.Batches;
        // body, head, arms and legs: three materials on two meshes
        Assert.Equal(3, batches.Count);
        // Ten characters with two arms and two legs give 40 limbs. Single also fails if the limbs
        // were split over several batches.
        Assert.Equal(40, batches.Single(b => b.Material!.Name == "Character Limb").Count);
        var body = batches.Single(b => b.Mesh.Primitive == PrimitiveType.Capsule && b.Material!.Name == "Character Body");
        Assert.IsType<SkinnedMeshRenderer>(body.Renderers[0]);
    }
}
