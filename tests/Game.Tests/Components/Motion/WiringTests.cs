/*
 * Loads a small scene from YAML held in memory and checks that its components, joined only by
 * names and event calls in that text, work together at run time. The constructor registers the
 * component types, checks the content and starts a headless host at 60 frames a second. xUnit
 * builds a new instance for each test, so each one begins with a freshly loaded scene. Both tests
 * let the finish line's event drive the other objects, then run the host on and read transforms.
 */
using System.Numerics;
using Engine.Content;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Tweening;
using Game.components.events;
using Game.components.motion;
using Game.player;

namespace Game.Tests.Components.Motion;

/// <summary>The runner and the tween components as a designer wires them in a scene file.</summary>
public class WiringTests : IDisposable
{
    /// <summary>
    /// References here are paths: "." is the object itself, "./Side" its child, "Track/P1" a path
    /// from the root. An event entry names target, component and method with its parameter type, so
    /// renaming any of these in code breaks the wiring without a compile error. The finish line
    /// event makes two calls, one stopping the crowd and one making the coin jump.
    /// </summary>
    const string Scene = """
        objects:
          - name: Track
            children:
              - {name: P1, position: [0, 0, 20]}
              - {name: P2, position: [4, 0, 40]}
              - {name: Finish, position: [0, 0, 60]}
          - name: Crowd
            components:
              - type: WaypointFollower
                fields:
                  speed: 8
                  wayPoints: [Track/P1, Track/P2, Track/Finish]
              - type: playerC
                fields:
                  pathFollower: .
                  sidePivot: ./Side
                  speed: 6
                  minMove: -2.5
                  maxMove: 2.5
              - type: controlledUpdate
                fields:
                  updateEvent:
                    - {target: Crowd, component: playerC, call: CrowdMovement()}
            children:
              - name: Side
          - name: Finish Line
            components:
              - type: customEvent
                fields:
                  Event:
                    - {target: Crowd, component: playerC, call: StopAndResumePath(bool), arg: true}
                    - {target: Coin, component: tweenJump, call: JumpPath(SceneObject), arg: Track/P1}
          - name: Coin
            components:
              - type: tweenJump
                fields:
                  Player: .
                  easeType: Linear
                  duration: 0.5
                  jumpPower: 2
              - type: tweenPercentEvent
                fields:
                  MyTween: .
                  percentEventList:
                    - percent: 0.5
                      percentEvent:
                        - {target: Coin, component: tweenScale, call: DoScaleParcentt(float), arg: 2}
              - type: tweenScale
                fields:
                  Player: .
                  loops: 1
                  duration: 0.25
        """;

    readonly GameHost host;
    readonly HeadlessPlatform platform = new(1f / 60f);

    public WiringTests()
    {
        // The component types have to be registered before the library is checked, since the scene
        // refers to them by name.
        ContentTypes.Register(typeof(playerC).Assembly);
        var files = new MemoryContentFiles()
            .Set("build.yaml", "scenes:\n  - scenes/main.yaml\n")
            .Set("scenes/main.yaml", Scene);
        var library = new ContentLibrary(files);
        Assert.Empty(library.CheckAll());
        host = new GameHost(platform, new ContentScenes(library));
        host.Start(0);
    }

    public void Dispose() => host.Dispose();

    static T Find<T>(string name) where T : Component => SceneObject.Find(name)!.GetComponent<T>()!;

    void Mouse(PointerAction action, float x)
    {
        // The event is stamped half a frame ahead so that it falls inside the frame run next.
        // Pixel x is divided by a width of 540, so 270 is the middle of the screen.
        platform.Schedule(new PointerEvent(platform.Now + platform.FrameTime * 0.5, action, x / 540f, 0.5f));
        host.Frame();
    }

    [Fact]
    public void The_crowd_runs_its_path_steers_by_dragging_and_stops_at_the_finish()
    {
        var crowd = SceneObject.Find("Crowd")!;
        var side = crowd.Transform.Find("Side")!;
        // At speed 8 one second covers about 8 units of the first 20-unit leg, which is still
        // straight along z.
        host.RunSeconds(1f);
        Assert.InRange(crowd.Transform.Position.Z, 6f, 9f);

        Mouse(PointerAction.Down, 270f);
        for (int i = 1; i <= 10; i++) Mouse(PointerAction.Move, 270f + 20f * i);
        Mouse(PointerAction.Up, 470f);
        // Ten moves of 20 pixels at steering speed 6 give 200 * 6 / 1000 = 1.2, well under
        // maxMove, so the clamp plays no part.
        Assert.Equal(10 * 20f * 6f / 1000f, side.LocalPosition.X, 3);

        Find<customEvent>("Finish Line").DoEvent();
        var at = crowd.Transform.Position;
        host.RunSeconds(1f);
        Assert.Equal(at, crowd.Transform.Position);
        // Stopping only holds the path tween; it must stay active to be resumed later.
        Assert.True(Find<WaypointFollower>("Crowd").currentPathTween.IsActive);
    }

    [Fact]
    public void A_wired_jump_scales_the_coin_from_half_way()
    {
        var coin = SceneObject.Find("Coin")!;
        Assert.Equal(Ease.Linear, Find<tweenJump>("Coin").easeType);
        Find<customEvent>("Finish Line").DoEvent();
        // The jump takes 0.5 s and passes half way at 0.25 s, where the 0.25 s scale tween starts,
        // so both are over within this second.
        host.RunSeconds(1f);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 20f), coin.Transform.Position) < 1e-3f);
        Assert.Equal(2f, coin.Transform.LocalScale.X, 3);
    }
}
