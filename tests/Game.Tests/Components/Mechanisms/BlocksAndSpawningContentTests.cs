/*
 * Checks that the block grid, the path finder, the scale tween and the formations work when they
 * are wired up in YAML instead of code. The constructor registers the component types, puts a
 * scene and a coin template into in-memory files, validates them and starts the scene, so each
 * test begins with a freshly loaded world. The first two tests run frames and look objects up by
 * name. The other two need no frames: they check that operations can be called from content and
 * that the types appear on the components sheet.
 */
using System.Numerics;
using Engine.Content;
using Engine.Content.Binding;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scenes;
using Game.components.mechanisms;
using Game.components.motion;
using Game.Tests.Components.Events;

namespace Game.Tests.Components.Mechanisms;

/// <summary>The block grid and the formations as a level designer writes them in content files.</summary>
public class BlocksAndSpawningContentTests : IDisposable
{
    /// <summary>
    /// A to D form a 2 × 2 grid listed row by row, so Red at x = 0.1 belongs to A, cell (1, 1), and
    /// Blue at z = −1.2 to D, cell (2, 2); B is free for Red to slide into. Ring lays 6 coins 60
    /// degrees apart, 6 × 60 = 360, a full circle. Nothing Here has no anchors and Row has height
    /// 0, so both are expected to log an error.
    /// </summary>
    const string Scene = """
        objects:
          - name: Grid
            components:
              - type: blocksMachine
                fields:
                  blockPoint: [Grid/A, Grid/B, Grid/C, Grid/D]
                  blocks: [Red, Blue]
                  rows: 2
                  columns: 2
              - type: shortestPath
                fields:
                  firstBlock: Red
                  lastBlock: Red
                  color: red
                  blocksMachine: Grid
                  pathConnected: [{target: Won, call: SetActive(bool), arg: true}]
              - type: colliderSwipeMachine
                fields:
                  swipeRightEvent: [{target: Grid, component: blocksMachine, call: CheckRight()}]
            children:
              - {name: A, position: [0, 0, 0]}
              - {name: B, position: [1, 0, 0]}
              - {name: C, position: [0, 0, -1]}
              - {name: D, position: [1, 0, -1]}
          - name: Red
            tag: red
            position: [0.1, 0, 0]
            components:
              - type: quickScaleTween
                fields: {ToScale: Red, showtime: 0.2}
          - name: Blue
            tag: blue
            position: [1, 0, -1.2]
          - name: Won
            active: false
          - name: Ring
            position: [0, 0, 10]
            components:
              - type: formationMaker
                fields:
                  shape: Circle
                  radius: 2
                  count: 6
                  step: 60
                  template: {template: coin}
                  spawnOnStart: true
          - name: Nothing Here
            components:
              - type: formationMaker
                fields: {shape: Anchors, template: {template: coin}, spawnOnStart: true}
          - name: Row
            components:
              - type: formationMaker
                fields: {shape: Rectangle, radius: 1, width: 3, height: 0, template: {template: coin}, spawnOnStart: true}
        """;

    readonly GameHost host;
    readonly LogCapture logs = new();

    public BlocksAndSpawningContentTests()
    {
        // Must come before the library reads the files, because the type names in the YAML are
        // looked up among the registered types.
        ContentTypes.Register(typeof(blocksMachine).Assembly);
        var files = new MemoryContentFiles()
            .Set("build.yaml", "scenes:\n  - scenes/main.yaml\n")
            .Set("scenes/main.yaml", Scene.Replace("lastBlock: Red", "lastBlock: Red"))
            .Set("templates/coin.yaml", "tag: Coin\ncomponents: [{type: MeshRenderer}]\n");
        var library = new ContentLibrary(files);
        // A mistake in the YAML fails here, with the list of problems, before a scene is started.
        Assert.Empty(library.CheckAll());
        host = new GameHost(new HeadlessPlatform(), new ContentScenes(library));
        host.Start(0);
    }

    public void Dispose()
    {
        logs.Dispose();
        host.Dispose();
    }

    [Fact]
    public void A_grid_from_content_snaps_its_blocks_and_a_swipe_slides_the_touched_one()
    {
        host.RunSeconds(0.5f);
        var red = SceneObject.Find("Red")!;
        var grid = SceneObject.Find("Grid")!.GetComponent<blocksMachine>()!;
        Assert.Equal(Vector3.Zero, red.Transform.Position);
        Assert.Equal("2,2", SceneObject.Find("Blue")!.GetComponent<Blocks>()!.AssignedTo!.Name);

        // Stands in for the touch and the swipe: the test picks Red itself and makes the call that
        // swipeRightEvent names in the scene. Red then goes from A to B, one unit along x.
        grid.CurrentlyTouched = red;
        grid.CheckRight();
        SceneObject.Find("Red")!.GetComponent<quickScaleTween>()!.DoEvent();
        host.RunSeconds(0.8f);

        Assert.Equal(new Vector3(1f, 0f, 0f), red.Transform.Position);
        // 0.8 s is well past the tween's showtime of 0.2 s, and by then the scale must be back at
        // one.
        Assert.Equal(Vector3.One, red.Transform.LocalScale);
        Assert.True(SceneObject.Find("Won")!.ActiveSelf);      // a path from a block to itself is joined at once
    }

    [Fact]
    public void Formations_lay_copies_out_on_the_ground_and_an_empty_one_is_reported_with_its_path()
    {
        host.RunFrames(2);
        var ring = SceneObject.Find("Ring")!.GetComponent<formationMaker>()!;
        Assert.Equal(6, ring.spawned.Count);
        Assert.All(ring.spawned, c =>
        {
            Assert.Equal("Coin", c.SceneObject.Tag);
            // The distance is measured from Ring's own position, (0, 0, 10), so the copies must be
            // placed around the object and not around the world origin.
            Assert.Equal(2f, Vector3.Distance(c.Position, new Vector3(0, 0, 10)), 3);
            Assert.Equal(0f, c.Position.Y, 3);
        });
        Assert.Empty(SceneObject.Find("Row")!.GetComponent<formationMaker>()!.spawned);

        var errors = logs.Errors.ToList();
        Assert.Contains(errors, e => e.ObjectPath == "Nothing Here" && e.Message.Contains("empty anchors list"));
        Assert.Contains(errors, e => e.ObjectPath == "Row" && e.Message.Contains("made no positions"));
        // The capture has been open since before the scene was loaded, so an exact count of two
        // also shows that the grid, the path and Ring logged no error while starting.
        Assert.Equal(2, errors.Count);
    }

    /// <summary>
    /// Each entry lists signatures parted by single spaces, exactly as Operations prints them, so a
    /// signature in this list must not contain a space itself. Level files call operations by these
    /// names; renaming a method or changing a parameter type breaks them.
    /// </summary>
    public static TheoryData<Type, string> Bindable => new()
    {
        { typeof(blocksMachine), "AssignToPoints() CheckLeft() CheckRight() CheckUp() CheckDown() DisableLoop(bool) DisableBlock(SceneObject) EnableBlock(SceneObject) GetNearestPoint(Vector3)" },
        { typeof(Blocks), "CheckNeighbours() SetPos(blocksMachine) MoveLeft(int) MoveRight(int) MoveUp(int) MoveDown(int)" },
        { typeof(blockPointsScript), "SetOccupied(bool)" },
        { typeof(blocksWaveMaker), "MakeWave() SetWaveBool(bool)" },
        { typeof(shortestPath), "AddToList() CheckPath()" },
        { typeof(quickScaleTween), "DoEvent() Scale() ScaleX(float) ScaleY(float) ScaleZ(float) DisableScaledObj() EnableScaledObj() StopScale()" },
        { typeof(quickSpawn), "DoEvent() Spawn()" },
        { typeof(duplicate), "DoEvent() Duplicate()" },
        { typeof(formationMaker), "Generate() Spawn() Clear() CenterOn(SceneObject) NearestActive(SceneObject) NearestInactive(SceneObject)" },
    };

    [Theory]
    [MemberData(nameof(Bindable))]
    public void The_operations_are_bindable_from_content(Type type, string operations)
    {
        var signatures = Operations.Of(type).Select(o => o.Signature).ToHashSet();
        foreach (var op in operations.Split(' ')) Assert.Contains(op, signatures);
    }

    [Fact]
    public void Every_new_type_is_on_the_components_sheet()
    {
        var writer = new StringWriter();
        ComponentsSheet.Write(writer);
        var sheet = writer.ToString();
        // The leading dot and the line end make the whole name match, not just a part of a longer
        // one. Removing " : customEvent" first lets types listed with that base pass the same
        // test.
        foreach (var name in new[] { "blocksMachine", "Blocks", "blockPointsScript", "blocksWaveMaker", "pointsFollower", "shortestPath",
                     "SpawnRelatedUtility", "RayCastSpawn", "quickSpawn", "duplicate", "formationMaker", "quickScaleTween" })
            Assert.Contains("." + name + "\n", sheet.Replace(" : customEvent", ""));
    }
}
