using Engine.Scenes;

namespace Game.shell;

/// <summary>What a level root carries: its exit, its camera rig and its sky and ambient light.</summary>
public class LevelProperties : Component
{
    public bool includesTutorial;
    public MtCameraSys? cameraMain;
    public LevelPassFail? passFail;
    public LevelParameters? parameters;
    public EnvironmentRenderSettings? environmentRenderSettings;
    [RuntimeOnly] public CallbackChain initLevelStuff = new();

    public void SetLevelSettings() => environmentRenderSettings?.SetMats();

    public void SetRenderSettings() => environmentRenderSettings?.SetMats();

    public void SetTutorialSteps() { }

    public void SetParameters() { }
}
