using Engine.Scenes;

namespace Game.shell;

/// <summary>The level's exit: the only way to win or lose, accepted only while the level runs.</summary>
public class LevelPassFail : Component
{
    public const float ResultDelay = 1f;

    public void ExplicitWin() => End(GameState.Win);

    public void ExplicitFail() => End(GameState.Loss);

    static void End(GameState result)
    {
        if (UiManager.NotPlayAndClosed) return;
        var manager = UiManager.Instance;
        manager.Timer = ResultDelay;
        manager.StateOfGame = result;
    }
}
