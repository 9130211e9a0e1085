/*
 * Checks how coins are awarded, shown and heard, with each test working on a fresh ShellGame
 * fixture that starts at 100000 coins. Rewards go through UiManager, which keeps the running sum
 * in Success.finalCoins and the player's total in TotalCoins; the asserts compare the two. The
 * text tests then step game time and read the coin text part way through and after the end. The
 * sound tests build their own CoinsScript and measure its effect in the game's sound log and
 * haptic requests.
 */
using Engine.Animation;
using Engine.Audio;
using Engine.Math;
using Engine.Scenes;
using Engine.Tweening;
using Game.shell;

namespace Game.Tests.Shell;

/// <summary>Rewards, the coin text and the coin sound, on the fixture scene.</summary>
public class CoinsTests : IDisposable
{
    readonly ShellGame game = ShellGame.Fixture();

    public CoinsTests() => game.Frames(1);

    public void Dispose() => game.Dispose();

    SuccessCanvas Success => UiManager.Instance.allCanvas.success;
    List<Animation> Bursts => UiManager.Instance.allCanvas.playArea.coinAnims;

    [Fact]
    public void Two_level_rewards_add_up_and_the_total_takes_the_whole_sum_each_time()
    {
        game.Object("Play").SetActive(true);
        Success.finalCoins = 0;
        UiManager.Instance.AwardCoins(0, 3, 0f);
        int first = Success.finalCoins;
        // With a factor of 0 the bounds fit b in 300..899 and c in b + 80..b + 619: 2 * 300 + 80 =
        // 680 and 2 * 899 + 619 = 2417.
        Assert.InRange(first, 680, 2417);
        Assert.Equal(100000 + first, UiManager.TotalCoins);

        UiManager.Instance.AwardCoins(0, 3, 0f);
        int second = Success.finalCoins - first;
        Assert.InRange(second, 680, 2417);
        // The second call adds the accumulated sum, not its own share. Rewards of 700 and 800
        // leave finalCoins at 1500 and the total at 100000 + 700 + 1500 = 102200.
        Assert.Equal(100000 + first + (first + second), UiManager.TotalCoins);
        Assert.Contains(Bursts, b => b.IsPlaying);
    }

    [Fact]
    public void The_level_reward_spreads_with_the_level_and_the_step()
    {
        for (int seed = 0; seed < 200; seed++)
        {
            Rng.Seed(seed);
            Success.finalCoins = 0;
            UiManager.Instance.AwardCoins(50, 10, 2.5f);   // a = 25: b in 275..924, c in b + 80..b + 619
            // Taking off the 50 passed as the first argument leaves b + c. The lowest sum is 275 +
            // 355 = 630 and the highest 924 + 1543 = 2467.
            int bc = Success.finalCoins - 50;
            Assert.InRange(bc, 275 + 355, 924 + 1543);
        }
    }

    [Fact]
    public void The_flat_reward_replaces_the_old_one()
    {
        for (int seed = 0; seed < 200; seed++)
        {
            Rng.Seed(seed);
            // A stale 999 tells replacing from adding: a sum would be at least 1149, far outside
            // 150..199.
            Success.finalCoins = 999;
            int before = UiManager.TotalCoins;
            UiManager.Instance.AwardCoinsAtPool(0, 1.5f);
            Assert.InRange(Success.finalCoins, 150, 199);
            Assert.Equal(before + Success.finalCoins, UiManager.TotalCoins);
        }
    }

    [Fact]
    public void The_coin_text_is_written_over_toward_the_new_total()
    {
        var text = UiManager.Instance.allCanvas.persistent.coinTxt;
        Assert.Equal("100000", text.Text);
        UiManager.Instance.SetCoinTextPlayArea(123456, 0.5f);
        // Half of the 0.5 s has passed, so the text must have left the old total without having
        // reached the new one.
        game.Seconds(0.25f);
        Assert.NotEqual("100000", text.Text);
        Assert.NotEqual("123456", text.Text);
        game.Seconds(0.3f);
        Assert.Equal("123456", text.Text);
    }

    [Fact]
    public void Claiming_a_zero_reward_adds_nothing_but_still_bursts_and_counts()
    {
        game.Object("Success").SetActive(true);
        game.Object("Play").SetActive(true);
        Success.finalCoins = 0;
        Success.SetValuesOriginal(game.Get<Engine.UI.UiRect>("Success/Amount"));
        Assert.Equal(100000, UiManager.TotalCoins);
        Assert.Contains(Bursts, b => b.IsPlaying);
        Assert.True(Tweens.IsTweening(UiManager.Instance.allCanvas.persistent.coinTxt));
    }

    [Fact]
    public void The_claimed_coins_count_up_in_scrambled_digits_over_the_burst()
    {
        game.Object("Success").SetActive(true);
        game.Object("Play").SetActive(true);
        var text = UiManager.Instance.allCanvas.persistent.coinTxt;
        // The reward is left as the fixture has it, and the total shows that it is 100.
        Success.SetValuesOriginal(game.Get<Engine.UI.UiRect>("Success/Amount"));
        Assert.Equal(100100, UiManager.TotalCoins);
        game.Seconds(0.2f);
        // Digits are scrambled while counting, so the test can rely on their number but not on
        // their value.
        Assert.Matches("^[0-9]{6}$", text.Text);
        game.Seconds(0.4f);   // the fixture's burst lasts 0.5 s
        Assert.Equal("100100", text.Text);
    }

    [Theory]
    [InlineData(GameState.Splash, true)]
    [InlineData(GameState.Play, false)]
    [InlineData(GameState.BeforePlay, false)]
    [InlineData(GameState.Win, true)]
    public void The_coin_sound_is_silent_during_play_but_still_vibrates(GameState state, bool sounds)
    {
        var coins = new SceneObject("Coins").AddComponent<CoinsScript>();
        coins.audios = new[] { game.Get<AudioSource>("Audio/Coin") };
        UiManager.Instance.stGame = state;
        game.Haptics.Clear();
        // Counting from here keeps sounds logged earlier out of the result.
        int before = game.Lines("sound").Count();

        coins.PlayThisCoinSound(0);

        Assert.Equal(sounds ? 1 : 0, game.Lines("sound").Count() - before);
        Assert.Equal(new[] { VibrationController.LightTickMilliseconds }, game.Haptics.Requests.Select(r => r.Milliseconds));
    }

    [Fact]
    public void The_coin_sound_with_sound_off_neither_plays_nor_vibrates()
    {
        var coins = new SceneObject("Coins").AddComponent<CoinsScript>();
        coins.audios = new[] { game.Get<AudioSource>("Audio/Coin") };
        AudioManager.Instance.SetMusicOnOff();
        // Cleared after the switch, so that a request made by switching could not be taken for one
        // from the coin.
        game.Haptics.Clear();
        coins.PlayThisCoinSound(0);
        Assert.Empty(game.Haptics.Requests);
        Assert.DoesNotContain(game.Lines("sound"), l => l.Str("clip") == "coin");
    }
}
