/*
 * Builds one scene in a headless host, with a 300-member crowd, a four-place stack, a lane swap
 * and two trigger boxes, and checks that 60 running frames allocate nothing. Setup and a long
 * warm-up come first, so that one-time costs fall outside the measured block. Inside it the runner
 * and its pivot move every frame, which keeps the crowd busy. The closing assertions on the crowd
 * size and the lane swap show that the zero was measured while the mechanisms were working, not
 * while the scene stood idle.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.components.events;
using Game.components.mechanisms;
using Game.Tests.Components.Events;

namespace Game.Tests.Components.Mechanisms;

/// <summary>Running mechanisms allocate nothing per frame once they are set up.</summary>
public class SteadyStateTests
{
    [Fact]
    public void A_moving_crowd_of_300_with_stacks_lanes_and_idle_contacts_allocates_nothing_per_frame()
    {
        using var host = new GameHost(new HeadlessPlatform());
        // The member hangs under an inactive parent, so the template itself is not active in the
        // scene.
        var templates = new SceneObject("templates");
        templates.SetActive(false);
        var member = TestKit.Child(templates, "member");
        member.AddComponent<MeshRenderer>().Primitive = PrimitiveType.Capsule;

        var runner = new SceneObject("runner");
        var pivot = TestKit.Child(runner, "pivot");
        pivot.AddComponent<crowdFormation>();
        var crowd = new SceneObject("crowd").AddComponent<multiplierSystem>();
        crowd.Spawnable = new[] { member };
        crowd.spawnPoints = new[] { pivot.Transform };
        crowd.spawnParent = pivot.Transform;
        crowd.recycle = true;
        crowd.text = new SceneObject("count").AddComponent<UiText>();
        crowd.textMesh = TestKit.Child(runner, "label").AddComponent<TextMesh>();

        var stack = new SceneObject("stack");
        var limit = stack.AddComponent<countObj>();
        limit.counter = 2f;
        var machine = stack.AddComponent<stackMachine>();
        machine.limit = limit;
        for (int i = 0; i < 4; i++)
        {
            var place = TestKit.Child(stack, "place" + i);
            TestKit.Child(place, "item");
            machine.stacks.Add(place.Transform);
        }
        var order = stack.AddComponent<orderStack>();
        order.stackMachine = machine;
        order.startPoint = stack.Transform;

        var lanes = new SceneObject("lanes").AddComponent<swapMachine>();
        lanes.points = new[] { TestKit.Child(lanes.SceneObject, "a").Transform, TestKit.Child(lanes.SceneObject, "b").Transform };
        lanes.points[1]!.LocalPosition = new Vector3(4f, 0f, 0f);
        lanes.SwapObj = new SceneObject("car");
        lanes.speed = 0.01f;

        var pad = new SceneObject("pad");
        pad.AddComponent<BoxCollider>().isTrigger = true;
        pad.AddComponent<continuousColliding>().TagHitClassList.Add(new continuousColliding.TagHitClass { tagName = "Player" });
        var gate = new SceneObject("gate");
        gate.Transform.Position = new Vector3(0f, 0f, 50f);
        gate.AddComponent<BoxCollider>().isTrigger = true;
        gate.AddComponent<tagHitMachine>();

        crowd.PlusObjects(300);
        host.RunFrames(400);                    // count-up done, members in place, pools warm
        // Started only after the warm-up, and at a speed of 0.01, so that the swap is still under
        // way when the measured frames end.
        lanes.moveRight();
        crowd.PlusObjects(0);
        // Two frames take the first-use cost of the two calls above before counting starts.
        host.RunFrames(2);

        long allocated = Allocations.OnThisThread(() =>
        {
            for (int f = 0; f < 60; f++)
            {
                // Over 60 frames this adds up to 3 units, far short of the gate at z = 50, so the
                // gate stays an idle trigger.
                runner.Transform.Position += new Vector3(0f, 0f, 0.05f);
                pivot.Transform.LocalPosition = new Vector3(MathF.Sin(f * 0.1f), 0f, 0f);
                host.Frame();
            }
        });

        Assert.Equal(300, crowd.Spawned.Count);
        Assert.True(lanes.move);
        Assert.Equal(0, allocated);
    }
}
