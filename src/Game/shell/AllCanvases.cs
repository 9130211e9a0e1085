using Engine.Scenes;

namespace Game.shell;

/// <summary>The screens the level flow drives, linked in the scene.</summary>
public sealed class AllCanvases
{
    public HomeCanvas home = null!;
    public PlayCanvas playArea = null!;
    public SuccessCanvas success = null!;
    public GameOverCanvas gameOver = null!;
    public PersistentCanvas persistent = null!;
    /// <summary>Shown while the level is not active yet; the level manager hides it.</summary>
    public SceneObject loading = null!;
}
