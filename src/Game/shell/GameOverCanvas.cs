using Engine.Math;
using Engine.Scenes;
using Engine.UI;
using Game.player;

namespace Game.shell;

/// <summary>The game-over screen; its retry button is bound in the scene to SetTries and RestartGame.</summary>
public class GameOverCanvas : Component
{
    public UiText? countAdding;
    int valueToAdd;
    public int finalCoins;
    public AnimationStatesHolder animPlayerWin = null!;

    public int ValueToAdd => valueToAdd;

    protected override void OnEnable()
    {
        ShellTrace.Screen("gameOver");
        animPlayerWin.SetLoseAnimation();
        AudioManager.Instance.PlayTrivialSounds(AudioManager.Instance.lvlFail);
        if (countAdding.Alive() is { } text)
        {
            valueToAdd = finalCoins;
            text.Text = NumberText.Int(valueToAdd);
        }
    }
}
