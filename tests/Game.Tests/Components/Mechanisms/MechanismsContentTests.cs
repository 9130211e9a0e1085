/*
 * Checks the numbered merging boxes, the growing crowd and the stack as a designer would wire them
 * in YAML, with events in one component calling operations on another. The constructor loads one
 * scene holding all of them, plus lanes and a swiper, and starts it anew for each test. The tests
 * then only run frames or move an object and look at what the wired events have done. The last one
 * runs no frames and checks that the listed operations can be called from content.
 */
using System.Numerics;
using Engine.Content;
using Engine.Content.Binding;
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;
using Game.components.mechanisms;

namespace Game.Tests.Components.Mechanisms;

/// <summary>The mechanisms as a level designer wires them in content files.</summary>
public class MechanismsContentTests : IDisposable
{
    // a numbered box: variant child k shows 2^(k+1); its trigger asks the root to merge, and
    // showing a variant copies its tag (the number) to the root
    static string Variant(string value, bool shown) => $$$"""
          - name: v{{{value}}}
            tag: "{{{value}}}"
            active: {{{(shown ? "true" : "false")}}}
            components:
              - type: RigidBody
                fields: {useGravity: false}
              - type: BoxCollider
              - type: SphereCollider
                fields: {isTrigger: true, radius: 0.6}
              - type: tagHitMachine
                fields:
                  TagHitClassList:
                    - tagName: "{{{value}}}"
                      FuntionOnHit:
                        - {target: Box, component: twoZeroMachine, call: CalculateNum(tagHitMachine), arg: {path: Box/v{{{value}}}, component: tagHitMachine}}
              - type: OnEnableDisableEvent
                fields:
                  EnableEvent:
                    - {target: Box, component: OnEnableDisableEvent, call: changeTag(SceneObject), arg: Box/v{{{value}}}}
        """;

    /// <summary>
    /// Only v2 starts active, in step with the root's own tag "2". Variant uses $$$ so that only
    /// triple braces are filled in and the single braces of the YAML maps stay as text. Its lines
    /// keep two leading spaces, which nests them under children, and a raw string has no line break
    /// at its end, so each "\n" between the parts is needed. The paths start at Box, the template's
    /// own root name, though the scene names its copies Left and Right.
    /// </summary>
    static readonly string BoxTemplate = """
        name: Box
        tag: "2"
        components:
          - type: twoZeroMachine
            fields: {ifEnabled: true}
          - type: vehicleSwapper
            fields: {Vehicles: .}
          - type: OnEnableDisableEvent
        children:
        """ + "\n" + Variant("2", true) + "\n" + Variant("4", false) + "\n" + Variant("8", false) + "\n";

    /// <summary>
    /// Runner starts at z = −10, clear of Gate at 0 and Saw at 10, so neither fires until a test
    /// moves it there; both look for its tag, Crowd. Crowd adds its first 2 members through
    /// StartEvent. Gate multiplies by 3 and then switches itself off, so it works once, while Saw
    /// takes 2 away. Stack has two places but a counter of 1, so only one item is due to show.
    /// </summary>
    const string Scene = """
        objects:
          - template: box
            name: Left
            position: [-0.4, 0, 0]
          - template: box
            name: Right
            position: [0.4, 0, 0]

          - name: Hud
            children:
              - name: Count
                components: [{type: UiText}]
          - name: Runner
            tag: Crowd
            position: [0, 0, -10]
            components:
              - type: RigidBody
                fields: {isKinematic: true}
              - type: BoxCollider
            children:
              - name: Pivot
                components:
                  - type: crowdFormation
                    fields: {spacing: 0.3}
          - name: Crowd
            components:
              - type: multiplierSystem
                fields:
                  Spawnable: [{template: member}]
                  spawnPoints: [Runner/Pivot]
                  spawnParent: Runner/Pivot
                  recycle: true
                  text: Hud/Count
              - type: OnEnableDisableEvent
                fields:
                  StartEvent:
                    - {target: Crowd, component: multiplierSystem, call: PlusObjects(int), arg: 2}
          - name: Gate
            position: [0, 0, 0]
            components:
              - type: BoxCollider
                fields: {isTrigger: true, size: [4, 2, 0.5]}
              - type: tagHitMachine
                fields:
                  TagHitClassList:
                    - tagName: Crowd
                      FuntionOnHit:
                        - {target: Crowd, component: multiplierSystem, call: MultiplyObjects(int), arg: 3}
                        - {target: Gate, call: SetActive(bool), arg: false}
          - name: Saw
            position: [0, 0, 10]
            components:
              - type: BoxCollider
                fields: {isTrigger: true, size: [4, 2, 0.5]}
              - type: tagHitMachine
                fields:
                  TagHitClassList:
                    - tagName: Crowd
                      FuntionOnHit:
                        - {target: Crowd, component: multiplierSystem, call: DeActivateObjects(int), arg: 2}
          - name: Lanes
            components:
              - type: swapMachine
                fields: {SwapObj: Runner, points: [Lanes/L0, Lanes/L1], count: 0, speed: 0.5}
            children:
              - {name: L0, position: [-2, 0, 0]}
              - {name: L1, position: [2, 0, 0]}
          - name: Swiper
            components:
              - type: colliderSwipeMachine
                fields:
                  swipeRightEvent: [{target: Lanes, component: swapMachine, call: moveRight()}]
                  swipeLeftEvent: [{target: Lanes, component: swapMachine, call: moveleft()}]
          - name: Stack
            components:
              - type: countObj
                fields: {counter: 1}
              - type: stackMachine
                fields: {stacks: [Stack/P0, Stack/P1], limit: Stack}
              - type: orderStack
                fields: {stackMachine: Stack, startPoint: Stack, gap: 0.25}
            children:
              - {name: P0, children: [{name: Item, active: false}]}
              - {name: P1, children: [{name: Item, active: false}]}
        """;

    readonly GameHost host;

    public MechanismsContentTests()
    {
        // The library can only check component names and operations in the YAML once their
        // assembly is registered.
        ContentTypes.Register(typeof(tagHitMachine).Assembly);
        var files = new MemoryContentFiles()
            .Set("build.yaml", "scenes:\n  - scenes/main.yaml\n")
            .Set("scenes/main.yaml", Scene)
            .Set("templates/box.yaml", BoxTemplate)
            .Set("templates/member.yaml", "components: [{type: MeshRenderer}]\n");
        var library = new ContentLibrary(files);
        // Validates the event wiring too: a wrong target, operation or argument should stop the
        // tests here, including for Lanes and Swiper, which are not driven below.
        Assert.Empty(library.CheckAll());
        host = new GameHost(new HeadlessPlatform(), new ContentScenes(library));
        host.Start(0);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Two_boxes_placed_touching_merge_into_a_four()
    {
        // The boxes stand 0.8 apart and each has a trigger sphere of radius 0.6, so 0.6 + 0.6 =
        // 1.2 reaches across the gap. They touch from the start and need only a few frames, not
        // movement, to merge.
        host.RunFrames(3);
        var boxes = host.World.AllObjects(false).Where(o => o.GetComponent<twoZeroMachine>() is not null).ToList();
        var four = Assert.Single(boxes);
        // The root's tag changes only through v4: showing it raises its EnableEvent, which copies
        // "4" to the root. The tag and the active child therefore have to agree.
        Assert.Equal("4", four.Tag);
        Assert.True(four.Transform.Find("v4")!.SceneObject.ActiveSelf);
        // one of the two became the four; the other is switched off, not destroyed
        Assert.Equal(1, host.World.AllObjects(true).Count(o => o.GetComponent<twoZeroMachine>() is not null && !o.ActiveSelf));
    }

    [Fact]
    public void A_crowd_grows_through_a_gate_and_shrinks_on_a_saw()
    {
        var crowd = SceneObject.Find("Crowd")!.GetComponent<multiplierSystem>()!;
        var runner = SceneObject.Find("Runner")!;
        var count = SceneObject.Find("Count")!.GetComponent<UiText>()!;
        // Gives StartEvent time to run PlusObjects(2), so the crowd has its first members before
        // Runner reaches the gate.
        host.RunFrames(5);
        Assert.Equal(2, crowd.Spawned.Count);
        Assert.All(crowd.Spawned, m => Assert.Equal("Pivot", m!.Transform.Parent!.Name));

        runner.Transform.Position = Vector3.Zero;               // through the x3 gate: 2 + 2×2 + 1
        host.RunFrames(10);
        Assert.Equal(7, crowd.Spawned.Count);
        Assert.Equal("7", count.Text);

        // Saw matches the same tag but leaves itself on. It removes 2 members on entry, 7 − 2 = 5,
        // and three frames later the count must still be 5, so staying inside must not take more.
        runner.Transform.Position = new Vector3(0f, 0f, 10f);   // into the saw
        host.RunFrames(3);
        Assert.Equal(5, crowd.Spawned.Count);
        Assert.Equal("5", count.Text);
    }

    [Fact]
    public void A_stack_shows_its_counted_items_and_piles_its_places()
    {
        host.RunSeconds(2f);
        var stack = SceneObject.Find("Stack")!.GetComponent<stackMachine>()!;
        // With a counter of 1, the item in the first place is shown and the one in the second
        // stays hidden.
        Assert.True(stack.stacks[0]!.GetChild(0).SceneObject.ActiveSelf);
        Assert.False(stack.stacks[1]!.GetChild(0).SceneObject.ActiveSelf);
        // The pile starts at Stack, which is at height 0, with a gap of 0.25. The second place
        // must settle two gaps up, 2 × 0.25 = 0.5.
        Assert.Equal(0.5f, stack.stacks[1]!.Position.Y, 2);
    }

    /// <summary>
    /// The spelling must match the methods letter for letter, since content files call them by
    /// these names. Overloads count separately: RemoveMember is listed once for a SceneObject and
    /// once for a tagHitMachine, and both must stay callable.
    /// </summary>
    public static TheoryData<Type, string> Bindable => new()
    {
        { typeof(tagHitMachine), "DisableTag(int) EnableTag(int) TagHitFunction() DestroyHitObj(float) DisableHitObj() disableKinematic() disableTrigger() disableCollider() Test(string) ParticlesAtHitPoint(int) DoCustomEvent(int) SetAnimState(string) parentToCollided() addChild(int)" },
        { typeof(continuousColliding), "TagHitFunction()" },
        { typeof(colliderSwipeMachine), "SwipePC() SwipeMobile()" },
        { typeof(twoZeroMachine), "CalculateNum(tagHitMachine) Devide() Dev() StoptagEvent(SceneObject) SetEnable(bool)" },
        { typeof(vehicleSwapper), "SwapVehicle(int) DisableAll() InableAll()" },
        { typeof(multiplierSystem), "MultiplyObjects(int) PlusObjects(int) ActivateObjects(int) DeActivateObjects(int) Updatetext() UpdateAddText(int) WaitAndSpawn(int) AssignCamera() RemoveMember(SceneObject) RemoveMember(tagHitMachine)" },
        { typeof(stackMachine), "NegateFill() AddToStackNew(Transform) AddFromTagMachine(tagHitMachine) EmptyStack() DisableChilds()" },
        { typeof(childSpawn), "SpawnChild()" },
        { typeof(swapMachine), "moveRight() moveleft()" },
    };

    [Theory]
    [MemberData(nameof(Bindable))]
    public void The_operations_are_bindable_from_content(Type type, string operations)
    {
        var signatures = Operations.Of(type).Select(o => o.Signature).ToHashSet();
        // Looks for each listed signature among those the type offers, so adding an operation
        // passes, while removing or renaming a listed one fails.
        foreach (var op in operations.Split(' ')) Assert.Contains(op, signatures);
    }
}
