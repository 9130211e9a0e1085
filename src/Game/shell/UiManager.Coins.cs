using Engine.Math;
using Engine.Tweening;
using Engine.UI;

namespace Game.shell;

// Coin rewards: computed into the success screen's reward and banked at once.
public partial class UiManager
{
    /// <summary>The level reward; adds to whatever the success screen's reward already holds.</summary>
    public void AwardCoins(int addedBonus, int levelNumber, float stepMultiplier)
    {
        int a = (int)MathF.Floor(levelNumber * stepMultiplier);
        int b = Rng.Range(300 - a, a + 900);
        int c = Rng.Range(b + 80, b + 620);
        allCanvas.success.finalCoins += addedBonus + b + c;
        Extensions.ScoreAdder(allCanvas.success.finalCoins);
        SetCoinTextPlayArea(TotalCoins, 0.5f);
        Extensions.PlayRealAnim(allCanvas.playArea.coinAnims);
    }

    /// <summary>The flat reward; replaces the success screen's reward.</summary>
    public void AwardCoinsAtPool(int addedBonus, float stepMultiplier)
    {
        int a = (int)MathF.Floor(stepMultiplier * 10f);
        int b = Rng.Range(a + 120, a + 170);
        allCanvas.success.finalCoins = addedBonus + a + b;
        Extensions.ScoreAdder(allCanvas.success.finalCoins);
        SetCoinTextPlayArea(TotalCoins, 1f);
        Extensions.PlayRealAnim(allCanvas.playArea.coinAnims);
    }

    /// <summary>Writes the coin total over the old one, character by character.</summary>
    public void SetCoinTextPlayArea(int coins, float duration) =>
        TweenCoinText(allCanvas.persistent.coinTxt, coins, duration, ScrambleMode.None);

    internal static Tween TweenCoinText(UiText text, int coins, float duration, ScrambleMode scramble) =>
        Tweens.Text(text, static t => t.Text, static (t, s) => t.Text = s, CoinText(coins), duration, richText: true, scramble);
}
