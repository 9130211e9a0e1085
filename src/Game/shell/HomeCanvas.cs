using Engine.Math;
using Engine.Scenes;
using Engine.UI;

namespace Game.shell;

/// <summary>The home screen: the level number, and a blocker that swallows touches for the first second.</summary>
public class HomeCanvas : Component
{
    public const string LevelPrefix = "Level ";
    public const float BlockSeconds = 1f;

    public UiText levelTxt = null!;
    public SceneObject blockingImg = null!;

    protected override void OnEnable() => ShellTrace.Screen("home");

    protected override void OnStart()
    {
        levelTxt.Text = LevelPrefix + NumberText.TwoDigits(LevelManager.LevelDisplay);
        Extensions.Wait(this, BlockSeconds, () => blockingImg.SetActive(false));
    }
}
