using Engine.Scenes;
using Engine.UI;

namespace Game.shell;

/// <summary>The screen that stays up in every state: the coin total and the start button.</summary>
public class PersistentCanvas : Component
{
    public UiText coinTxt = null!;
    /// <summary>The start button; the scene binds its click to <see cref="UiManager.Play"/>.</summary>
    public Button btn = null!;

    protected override void OnEnable()
    {
        coinTxt.Text = UiManager.CoinText(UiManager.TotalCoins);
        ShellTrace.Screen("persistent");
    }
}
