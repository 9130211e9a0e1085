/*
 * Loads a small scene from in-memory content files and checks that component fields, event lists
 * and references between objects arrive as written. The constructor registers the component types,
 * checks the library and starts the scene, so each test begins with a loaded world. One test sets
 * off the chain from Source through Timer and Counter to Gate and follows it by stepping the host.
 * The other looks at bound fields that it can reach only through TestKit or through their effects.
 */
using Engine.Content;
using Engine.Events;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Storage;
using Game.components.events;

namespace Game.Tests.Components.Events;

/// <summary>The components as a designer wires them: fields and event lists from a content file.</summary>
public class ContentBindingTests : IDisposable
{
    /// <summary>
    /// The call strings name a method with its parameter type, as in DoEvent(float) or
    /// DoEvent(int), which tells overloads apart. Renaming a component, field or method used here
    /// breaks the binding, not the compilation.
    /// </summary>
    const string Scene = """
        objects:
          - name: Source
            components:
              - type: customEvent
                fields:
                  usedFor: go
                  Event:
                    - {target: Timer, component: timedEvent, call: DoEvent(float), arg: 0.5}
                    - {target: Counter, component: countManager, call: AddOne()}
                    - {target: Source, component: customEvent, call: DoEvent(int), arg: 1}
              - type: customRepeatEvent
                fields:
                  time: 0.25
          - name: Timer
            components:
              - type: timedEvent
                fields:
                  Event:
                    - {target: Counter, component: countManager, call: add(float), arg: 2}
          - name: Counter
            components:
              - type: countManager
                fields:
                  purpose: score
                  speed: 0.1
                  counterEvents:
                    - coins: .
                      price: {path: Price, component: countObj}
                      type: GreaterThen
                      CounterEvent:
                        - {target: Gate, component: EventTrigger, call: ActionPerform()}
              - type: controlledUpdate
                fields:
                  method: lateUpdate
                  updateEvent:
                    - {target: Counter, component: countManager, call: CheckChanges()}
          - name: Price
            components:
              - type: countObj
                fields: {counter: 3}
          - name: Gate
            components:
              - type: TriggerOrCollisionEvents
                fields: {allTags: Boss}
              - type: EventTrigger
                fields:
                  onActionPerform:
                    - {target: Gate, call: SetActive(bool), arg: false}
              - type: customListenerEvent
                fields:
                  gameObjectEvent: channels/hit
        """;

    readonly GameHost host;

    public ContentBindingTests()
    {
        // Comes before the library is built and checked, because the type names in the YAML are
        // resolved against the registered components.
        ContentTypes.Register(typeof(customEvent).Assembly);
        var files = new MemoryContentFiles()
            .Set("build.yaml", "scenes:\n  - scenes/main.yaml\n")
            .Set("scenes/main.yaml", Scene)
            .Set("assets/channels/hit.yaml", "type: SceneObjectChannel\n");
        var library = new ContentLibrary(files);
        // A faulty scene text stops here with the list of problems, before a test can fail for a
        // less obvious reason.
        Assert.Empty(library.CheckAll());
        host = new GameHost(new HeadlessPlatform(), new ContentScenes(library));
        // Index 0 is the only scene listed in build.yaml.
        host.Start(0);
    }

    public void Dispose()
    {
        host.Dispose();
    }

    /// <summary>
    /// Expects the object and component to exist; a wrong name ends in a null reference, not in a
    /// readable assertion.
    /// </summary>
    static T Find<T>(string name) where T : Component => SceneObject.Find(name)!.GetComponent<T>()!;

    [Fact]
    public void A_wired_chain_counts_and_fires_its_threshold()
    {
        var counter = Find<countManager>("Counter");
        var gate = SceneObject.Find("Gate")!;
        var repeatFired = 0;
        SceneObject.Find("Source")!.GetComponents<customRepeatEvent>()[0].Event.AddListener(() => repeatFired++);
        // A countManager looks for its stored value in its first frame, so that has to be over
        // before the counter is changed.
        host.Frame();

        Find<customEvent>("Source").DoEvent();
        Assert.Equal(1f, counter.counter);          // AddOne at once
        Assert.Equal(1, repeatFired);               // DoEvent(int) fired the sibling's list directly
        // One second covers the 0.5 s delay and the 0.1 s count that follows: 1 from AddOne plus 2
        // from the timer gives 3.
        host.RunSeconds(1f);                        // 0.5 s later add(2) over 0.1 s
        Assert.Equal(3f, counter.counter);
        // The key is the object name, the purpose and "counter" joined: "Counter" + "score" +
        // "counter".
        Assert.Equal(3f, SettingsStore.GetFloat("Counterscorecounter"));
        Assert.False(gate.ActiveSelf);              // 3 >= 3: the threshold hid the gate
    }

    [Fact]
    public void Private_content_fields_are_bound()
    {
        Assert.Equal("Boss", Find<TriggerOrCollisionEvents>("Gate").CurrentString);
        var listener = Find<customListenerEvent>("Gate");
        var channel = TestKit.GetField<SceneObjectChannel>(listener, "gameObjectEvent");
        // Registration shows that the channel path was resolved to a shared asset and that the
        // listener signed up to it when the scene started.
        Assert.True(channel.IsRegistered(listener));
        var payload = new SceneObject("payload");
        channel.Raise(payload);
        Assert.Same(payload, listener.itemHere);
        // Counts the calls wired in content, here the single SetActive entry.
        Assert.Equal(1, TestKit.GetField<EventList>(Find<EventTrigger>("Gate"), "onActionPerform").PersistentCount);
    }
}
