using Engine.Events;
using Engine.Scenes;

namespace Quorvel.modules;

/// <summary>A module whose behaviour is wired in content: one list per hook.</summary>
public class CustomModule : BaseModule
{
    public const string DisplayName = "Custom Module";

    [ContentField] readonly EventList StartEvent = new();
    [ContentField] readonly EventList UpdateEvent = new();
    [ContentField] readonly EventList FixedUpdateEvent = new();
    [ContentField] readonly EventList LateUpdateEvent = new();

    public static void CreateAsset() => MakeModule<CustomModule>(DisplayName);

    public override void StartModule()
    {
        moduleEnabled = true;
        StartEvent.Invoke();
    }

    // the ticks are not gated: the state decides when they come
    public override void UpdateModule() => UpdateEvent.Invoke();

    public override void FixedUpdateModule() => FixedUpdateEvent.Invoke();

    public override void LateUpdateModule() => LateUpdateEvent.Invoke();

    public override void StopModule() => moduleEnabled = false;
}
