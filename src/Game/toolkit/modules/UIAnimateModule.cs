using Engine.Scenes;

namespace Quorvel.modules;

/// <summary>Plays the default clip of the clip animation on each of a set of UI objects.</summary>
public class UIAnimateModule : BaseModule
{
    public const string DisplayName = "UI Animate Module";

    [ContentField] SceneObject?[] UIs = Array.Empty<SceneObject?>();

    public static void CreateAsset() => MakeModule<UIAnimateModule>(DisplayName);

    public override void StartModule() => Enable();

    public override void LateUpdateModule() { }

    public override void StopModule() => Disable();

    public void StartTweens()
    {
        if (!moduleEnabled || UIs is null) return;
        foreach (var ui in UIs)
            ui.Alive()?.GetComponent<Engine.Animation.Animation>()?.Play();
    }
}
