/*
 * Puts one component at a time on a child object, leaves a reference it needs unset, and runs 30
 * frames. The captured errors must then equal the expected messages exactly, in order, so a report
 * repeated on later frames fails the test. Each error must also carry the object's path in the
 * scene.
 */
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.components.events;
using Game.components.motion;
using Game.components.placement;
using Game.player;
using Game.Tests.Components.Events;

namespace Game.Tests.Components;

/// <summary>A reference checked every frame and left unset is reported once, not every frame.</summary>
public class MissingReferenceTests : IDisposable
{
    readonly GameHost host = new(new HeadlessPlatform());
    readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Expected messages are separated by a bar. The distanceShow row has two because its start and
    /// its update each report the missing endObj once.
    /// </summary>
    public static TheoryData<string, string> Components => new()
    {
        { "distanceShow", "OnStart: endObj is missing|OnUpdate: endObj is missing" },
        { "distanceClamp", "OnLateUpdate: from is missing" },
        { "distanceShowUI", "OnUpdate: distance is missing" },
        { "quickGetVelocity", "OnPhysicsStep: rb is missing" },
        { "UItoWorldPoint", "OnUpdate: UI is missing" },
        { "BodyGuard", "OnUpdate: controls is missing" },
        { "splineMachine", "OnPhysicsStep: endPoint is missing" },
    };

    [Theory, MemberData(nameof(Components))]
    public void A_missing_reference_checked_every_frame_is_reported_once_with_the_path(string component, string message)
    {
        var level = new SceneObject("Level");
        var o = new SceneObject("it");
        // The parent gives the object a path of two levels, so the test can tell "Level/it" from
        // the bare name.
        o.Transform.SetParent(level.Transform, false);
        switch (component)
        {
            // The text is set here so that endObj is the only reference reported. For the same
            // reason a camera is created for UItoWorldPoint and a prefab given to splineMachine.
            case "distanceShow": o.AddComponent<distanceShow>().text = o.AddComponent<UiText>(); break;
            case "distanceClamp": o.AddComponent<distanceClamp>(); break;
            case "distanceShowUI": o.AddComponent<distanceShowUI>(); break;
            case "quickGetVelocity": o.AddComponent<quickGetVelocity>(); break;
            case "UItoWorldPoint":
                new SceneObject("camera").AddComponent<Camera>();
                o.AddComponent<UItoWorldPoint>();
                break;
            case "BodyGuard": o.AddComponent<BodyGuard>(); break;
            case "splineMachine": o.AddComponent<splineMachine>().prefab = new SceneObject("dot"); break;
            // A row added to Components without a case here fails at once instead of running with
            // no component.
            default: throw new ArgumentException(component);
        }
        host.RunFrames(30);
        Assert.Equal(message.Split('|'), log.Errors.Select(e => e.Message));
        Assert.All(log.Errors, e => Assert.Equal("Level/it", e.ObjectPath));
    }
}
