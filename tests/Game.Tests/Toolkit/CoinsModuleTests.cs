/*
 * Checks CoinsModule: the total kept in SettingsStore, the coins and multiplier of the current
 * run, the texts that show them and the coin that slides across the canvas. The total is a static
 * shared by all modules, while each module saves it under a key made from its own object's name.
 * Starting a module loads the total from that key, so stored values have to be in place before
 * Coins is called.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Storage;
using Engine.UI;
using Quorvel.modules;

namespace Game.Tests.Toolkit;

public class CoinsModuleTests : ToolkitFixture
{
    static CoinsModule Coins(string name = "Coins Module", bool started = true)
    {
        var m = new SceneObject(name).AddComponent<CoinsModule>();
        if (started) m.StartModule();
        return m;
    }

    /// <summary>
    /// The object's name followed directly by "totalCoin", with no separator.
    /// </summary>
    const string Key = "Coins ModuletotalCoin";

    [Fact]
    public void The_total_is_stored_after_every_change_and_removing_more_than_held_changes_nothing()
    {
        var m = Coins();
        var stored = new List<float>();
        // Adding 5 stores 5, removing 7 is more than is held and leaves 5, and removing 3 leaves
        // 2.
        foreach (var (op, amount) in new[] { ("add", 5f), ("remove", 7f), ("remove", 3f) })
        {
            if (op == "add") m.AddTotalCoin(amount); else m.RemoveTotalCoin(amount);
            // The fallback of -1 would show up in the list if a change had not been stored.
            stored.Add(SettingsStore.GetFloat(Key, -1f));
        }
        Assert.Equal(new[] { 5f, 5f, 2f }, stored);
        Assert.Equal(2f, CoinsModule.totalCoin);
    }

    [Fact]
    public void A_negative_amount_is_refused_with_the_log_line_yet_the_total_is_saved_and_shown()
    {
        var m = Coins();
        var text = new SceneObject("t").AddComponent<UiText>();
        // The null entry comes first to show that an empty slot is skipped and the texts after it
        // are still updated.
        m.totalCoinTextUI = new UiText?[] { null, text };
        // Set directly on the static, which stores nothing, so the 4 found in the store later must
        // have been saved by the refused AddTotalCoin call.
        CoinsModule.totalCoin = 4f;
        m.AddTotalCoin(-1f);
        m.AddCurrentCoin(-2f);
        m.AddToMultiplier(-3);
        // One line for each of the three refused calls, all with the same wording.
        Assert.Equal(Enumerable.Repeat("Coins Module name not found", 3), log.Infos);
        Assert.Equal(4f, SettingsStore.GetFloat(Key));
        Assert.Equal("4", text.Text);
        Assert.Equal(0f, m.CurrentCoin);
        Assert.Equal(0, m.Multiplier);
    }

    /// <summary>
    /// Each AddToMultiplier call raises the multiplier by one, whatever amount is passed: three
    /// calls with 4 give 3, and 10 coins become 30. With no raise the multiplier is 0, so the run's
    /// coins are wiped out.
    /// </summary>
    [Theory]
    [InlineData(0, 10f, 0f)]
    [InlineData(3, 10f, 30f)]
    public void FinalMuliply_multiplies_the_run_and_resets_the_multiplier(int raises, float coins, float expected)
    {
        var m = Coins();
        m.AddCurrentCoin(coins);
        for (int i = 0; i < raises; i++) m.AddToMultiplier(4);
        Assert.Equal(raises, m.Multiplier);
        m.FinalMuliply();
        Assert.Equal(expected, m.CurrentCoin);
        Assert.Equal(0, m.Multiplier);
    }

    [Fact]
    public void Texts_show_totals_and_run_coins_in_plain_decimal_and_the_multiplier()
    {
        var m = Coins();
        var total = new SceneObject("total").AddComponent<UiText>();
        var run = new SceneObject("run").AddComponent<UiText>();
        var mult = new SceneObject("mult").AddComponent<UiText>();
        m.totalCoinTextUI = new UiText?[] { total };
        m.With("currentCoinTextUI", new UiText?[] { run, null }).With("multiplerUI", mult);
        m.AddCurrentCoin(2.5f);
        // Zero is not refused as a negative amount is, and it still raises the multiplier by one,
        // hence the "1" below.
        m.AddToMultiplier(0);
        m.AddTotalCoin(12f);
        Assert.Equal(("12", "2.5", "1"), (total.Text, run.Text, mult.Text));

        // banking keeps the run's count and leaves the texts as they were
        m.AddCurrentToTotalCoin();
        // 12 already in the total plus the 2.5 of the run.
        Assert.Equal(14.5f, SettingsStore.GetFloat(Key));
        Assert.Equal(2.5f, m.CurrentCoin);
        Assert.Equal("12", total.Text);

        // the same coins are banked once; what the run gains later is banked at the next call
        m.AddCurrentToTotalCoin();
        Assert.Equal(14.5f, SettingsStore.GetFloat(Key));
        m.AddCurrentCoin(1f);
        m.AddCurrentToTotalCoin();
        Assert.Equal(15.5f, SettingsStore.GetFloat(Key));
    }

    [Fact]
    public void A_stopped_module_ignores_every_gated_operation()
    {
        var m = Coins();
        m.StopModule();
        var text = new SceneObject("t").AddComponent<UiText>();
        // The text is attached after the module stops, so its staying empty shows that
        // UpdateUITexts wrote nothing.
        m.totalCoinTextUI = new UiText?[] { text };
        m.AddTotalCoin(5f);
        m.AddCurrentCoin(5f);
        m.AddToMultiplier(1);
        m.AddCurrentToTotalCoin();
        m.UpdateUITexts();
        Assert.Equal(0f, CoinsModule.totalCoin);
        Assert.False(SettingsStore.HasKey(Key));
        Assert.Equal(0f, m.CurrentCoin);
        Assert.Equal("", text.Text);
    }

    [Fact]
    public void Two_modules_store_under_their_own_keys_and_share_the_total_the_last_started_loads()
    {
        SettingsStore.SetFloat("RedtotalCoin", 7f);
        SettingsStore.SetFloat("BluetotalCoin", 3f);
        var red = Coins("Red");
        Assert.Equal(7f, CoinsModule.totalCoin);
        var blue = Coins("Blue");
        Assert.Equal(3f, CoinsModule.totalCoin);
        // Red adds to the shared total, which Blue's start has just set to 3, not to the 7 Red
        // loaded. The result, 4, is saved under Red's key, and Blue's stored 3 is untouched.
        red.AddTotalCoin(1f);
        Assert.Equal(4f, SettingsStore.GetFloat("RedtotalCoin"));
        Assert.Equal(3f, SettingsStore.GetFloat("BluetotalCoin"));
        Assert.Equal(4f, CoinsModule.totalCoin);
        Assert.Equal("RedtotalCoin", red.TotalCoinKey);
        Assert.NotNull(blue);
    }

    [Fact]
    public void A_ui_coin_starts_where_the_camera_sees_the_point_and_reaches_the_target_on_its_17th_update()
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var target = canvas.Child("CoinIcon");
        var prefab = new SceneObject("UiCoin");
        prefab.AddComponent<Image>();
        var spawn = new SceneObject("Spawn");
        spawn.Transform.Position = new Vector3(0, 0, 10);
        host.Frame();
        target.Transform.Position = new Vector3(500, 900, 0);

        var m = Coins();
        // One sixteenth. The positions below fit a slide that covers that share of the way on each
        // update: the first update is still at the start, the ninth is at 8/16 and the seventeenth
        // is at the target.
        m.slideTime = 0.0625f;
        m.DestroyTime = 0.5f;
        m.targetForUI = target;
        m.With("canvas", canvas).With("coinUIPrefab", prefab).With("SpawnPosition", spawn.Transform);
        m.SpawnCoinUIStart();

        // The target icon is also a child of the canvas, so the coin is picked out by the
        // CoinModuleBridge it carries.
        var coin = canvas.Transform.Children.Single(c => c.SceneObject.GetComponent<CoinModuleBridge>() is not null).SceneObject;
        // Where the main camera sees the world point (0, 0, 10) on the screen; the coin takes that
        // screen position, not the spawn's world position.
        var start = new Vector3(270, 480, 0);
        Assert.Equal(start, coin.Transform.Position);
        var path = new List<Vector3>();
        for (int i = 0; i < 18; i++)
        {
            host.Frame();
            path.Add(coin.Transform.Position);
        }
        Assert.Equal(start, path[0]);
        Assert.Equal(start + (target.Transform.Position - start) * 0.5f, path[8]);
        Assert.NotEqual(target.Transform.Position, path[15]);
        Assert.Equal(target.Transform.Position, path[16]);
        Assert.Equal(target.Transform.Position, path[17]);
        // The coin rests on the target after arriving and is removed once DestroyTime has run out,
        // which the 18 frames above and this wait together exceed.
        host.RunSeconds(0.3f);
        Assert.False(coin.IsAlive);
    }

    [Fact]
    public void A_ui_coin_without_its_references_is_not_made_and_the_reason_is_logged()
    {
        var m = Coins();
        // Neither a prefab nor a canvas has been set; the log names the prefab.
        m.CoinUISpawn(Vector3.Zero);
        Assert.Single(log.Problems, "CoinUISpawn: coinUIPrefab is missing");
    }
}
