/*
 * Loads a scene written as YAML through the content library and checks that components wired only
 * by names, fields and event lists work together. The constructor registers the component types,
 * validates the content and starts the host, so each test begins with the scene freshly loaded.
 * One test fires the Go object's event and follows the parcel through jump, landing and turn, with
 * the marker tracking it; the other lets the bounds clamp the cart and then reads what the editor
 * overlay drew. Renaming an object, method or field used in the YAML breaks the wiring at run
 * time, not at compile time.
 */
using System.Numerics;
using Engine.Content;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Game.components.events;
using Game.components.motion;
using Game.components.placement;

namespace Game.Tests.Components.Placement;

/// <summary>The sequencer, the constraints and the bounds as a designer wires them in a scene file.</summary>
public class PlacementWiringTests : IDisposable
{
    // a parcel pops in and hops onto the stack; its landing switches the end list off and
    // sends it on with a quarter turn; a marker rides the parcel's x; the cart is kept in the box
    const string Scene = """
        objects:
          - name: Stack
            components:
              - type: stackMachine
                fields: {stacks: [Stack/Place 1, Stack/Place 2]}
            children:
              - {name: Place 1, position: [0, 1, 5]}
              - {name: Place 2, position: [0, 2, 5]}
          - name: Parcel
            position: [3, 0, 0]
            components:
              - type: MotionMachine
                fields:
                  DoEndEvent: true
                  EndEvent:
                    - {target: Parcel, component: MotionMachine, call: SetEventBool(bool), arg: false}
                    - {target: Parcel, component: quickAlign, call: AlignRight()}
              - type: quickAlign
              - type: GizDraw
                fields: {halfExtents: [0.5, 0.5, 0.5], center: [0, 1, 0], cl: "#FF880060"}
          - name: Marker
            components:
              - type: lockAxis
                fields: {setTo: Parcel, xLock: true}
          - name: Go
            components:
              - type: customEvent
                fields:
                  Event:
                    - {target: Parcel, component: MotionMachine, call: ScaleUP()}
                    - {target: Parcel, component: MotionMachine, call: JumpTo(stackMachine), arg: Stack}
          - name: Cart
            position: [20, 0, -3]
          - name: Bounds
            components:
              - type: LevelBounds
                fields:
                  limiters: [Bounds/Left, Bounds/Right]
                  colrMain: "#00FF00"
                  allLimits: {leftBorder: Bounds/Left, rightBorder: Bounds/Right, backBorder: Bounds/Left, forwardBorder: Bounds/Right, downBorder: Bounds/Left, upBorder: Bounds/Left}
              - type: controlledUpdate
                fields:
                  method: lateUpdate
                  updateEvent:
                    - {target: Bounds, component: LevelBounds, call: KeepInside(Transform), arg: Cart}
            children:
              - {name: Left, position: [-4, 0, 0]}
              - {name: Right, position: [4, 0, 8]}
        """;

    /// <summary>
    /// Owned by the test instance and released in Dispose.
    /// </summary>
    readonly GameHost host;

    public PlacementWiringTests()
    {
        // Must come before the library is checked, because the type names in the YAML are resolved
        // against the types in this assembly.
        ContentTypes.Register(typeof(MotionMachine).Assembly);
        var files = new MemoryContentFiles()
            .Set("build.yaml", "scenes:\n  - scenes/main.yaml\n")
            .Set("scenes/main.yaml", Scene);
        var library = new ContentLibrary(files);
        // Content problems are caught here, so a misspelt target or call shows up as a validation
        // message and not as a puzzling failure later in a test.
        Assert.Empty(library.CheckAll());
        host = new GameHost(new HeadlessPlatform(1f / 60f), new ContentScenes(library));
        // Scene 0 is the only entry in build.yaml.
        host.Start(0);
    }

    public void Dispose() => host.Dispose();

    static SceneObject Find(string name) => SceneObject.Find(name)!;

    [Fact]
    public void A_wired_chain_pops_in_jumps_onto_the_stack_and_turns_once_it_lands()
    {
        var parcel = Find("Parcel");
        SceneObject.Find("Go")!.GetComponent<customEvent>()!.DoEvent();
        // No frame has run yet, so ScaleUP sets the scale to zero within the call itself and the
        // parcel is never drawn at full size before it pops in.
        Assert.Equal(Vector3.Zero, parcel.Transform.LocalScale);
        host.RunSeconds(0.5f);
        // Checked during the sequence, to show that the marker follows x continuously and not just
        // at the end.
        Assert.Equal(parcel.Transform.Position.X, Find("Marker").Transform.Position.X, 4);
        host.RunSeconds(0.6f);

        // Place 1 is the first entry in stacks, and this is the first parcel to arrive.
        Assert.Same(Find("Stack").Transform.Find("Place 1"), parcel.Transform.Parent);
        // The flag starts true in the YAML, so false proves that the landing ran the end list and
        // passed its bool argument through.
        Assert.False(parcel.GetComponent<MotionMachine>()!.DoEndEvent);
        host.RunSeconds(0.6f);
        // The turn takes time after the landing, hence the extra 0.6 s. Place 1 has x = 0, which
        // is why the marker ends there too.
        Assert.Equal(90f, parcel.Transform.EulerAngles.Y, 1);
        Assert.Equal(Vector3.One, parcel.Transform.LocalScale);
        Assert.Equal(0f, Find("Marker").Transform.Position.X, 4);
    }

    /// <summary>
    /// The cart starts at (20, 0, -3). Left and Right limit x to -4..4 and z to 0..8, so x is cut
    /// to 4 and z is raised to 0.
    /// </summary>
    [Fact]
    public void The_bounds_keep_the_cart_in_their_box_and_the_overlay_shows_the_wired_volumes()
    {
        host.Frame();
        Assert.Equal(new Vector3(4f, 0f, 0f), Find("Cart").Transform.Position);

        var overlay = RenderWorld.Current.EditorOverlay;
        // The overlay needs a frame after it is made visible before its drawing lists can be read.
        overlay.Visible = true;
        host.Frame();
        var box = Assert.Single(overlay.Drawing.Boxes);
        // Transforming the origin by the box matrix gives the box's centre: the parcel at (3, 0,
        // 0) plus the wired centre offset (0, 1, 0).
        Assert.Equal(new Vector3(3f, 1f, 0f), Vector3.Transform(Vector3.Zero, box.Matrix));
        Assert.Equal(0x60 / 255f, box.Color.A, 3);
        Assert.Equal(24, overlay.Drawing.Lines.Count);
        // Either end of a line may be the one at Left's position, so both are accepted.
        Assert.Contains(overlay.Drawing.Lines, l => l.From == new Vector3(-4f, 0f, 0f) || l.To == new Vector3(-4f, 0f, 0f));
    }
}
