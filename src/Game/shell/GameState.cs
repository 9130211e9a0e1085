namespace Game.shell;

/// <summary>Phase of the running level, held by <see cref="UiManager"/>.</summary>
public enum GameState
{
    Splash = 0,
    BeforePlay = 1,
    Play = 2,
    Closed = 3,
    Win = 4,
    Loss = 5,
}
