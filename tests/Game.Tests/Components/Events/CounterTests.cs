/*
 * Tests the counters and what hangs on them: saved values, changes that run over time, text
 * output, price thresholds, links between counters, a fill bar and a speed reading. Each test
 * builds its objects in a headless host, runs a first frame where stored values must be loaded,
 * then makes changes and steps time until they finish. Settings are read back by key, which joins
 * object name, purpose and a suffix. Errors that the components log are collected by LogCapture
 * and counted.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Storage;
using Engine.UI;
using Game.components.events;

namespace Game.Tests.Components.Events;

public class CounterTests : IDisposable
{
    readonly GameHost host = new(new HeadlessPlatform());
    readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Fields are set inside the build scope, so purpose, start value and speed are in place before
    /// the scope closes. With the default name and purpose the settings keys begin with
    /// "Gemslevel".
    /// </summary>
    countManager Manager(string name = "Gems", string purpose = "level", float start = 0f, float speed = 0.5f)
    {
        using (host.World.Lifecycle.BeginBuild())
        {
            var m = new SceneObject(name).AddComponent<countManager>();
            m.purpose = purpose;
            m.counter = start;
            m.speed = speed;
            return m;
        }
    }

    /// <summary>
    /// The pattern "is var c" matches whatever it is given; it only names the new component so that
    /// Set can fill it within one expression.
    /// </summary>
    static countObj Value(float v) => new SceneObject("value").AddComponent<countObj>() is var c ? Set(c, v) : null!;

    static countObj Set(countObj c, float v)
    {
        c.counter = v;
        return c;
    }

    // ---- storage ------------------------------------------------------------------------

    [Fact]
    public void A_fresh_install_keeps_the_editor_value_and_a_stored_one_loads_on_the_next_start()
    {
        // With nothing stored, the start value 7 survives the first frame, the loaded event stays
        // silent and no saved flag is written.
        var m = Manager(start: 7f);
        var loaded = Fired.On(m.SaveLoadedEvent);
        host.Frame();
        Assert.Equal(7f, m.counter);
        Assert.Equal(0, loaded.Count);
        Assert.False(SettingsStore.HasKey("Gemslevelsaved"));

        // AddOne takes effect and stores at once, without running frames: the value 8, and the
        // flag 1 that marks it as loadable.
        m.AddOne();
        Assert.Equal(8f, SettingsStore.GetFloat("Gemslevelcounter"));
        Assert.Equal(1f, SettingsStore.GetFloat("Gemslevelsaved"));

        SceneObject.DestroyImmediate(m.SceneObject);
        var again = Manager(start: 7f);
        var loadedAgain = Fired.On(again.SaveLoadedEvent);
        // Still the start value, because loading waits for the first frame; after it the stored 8
        // replaces the 7.
        Assert.Equal(7f, again.counter);
        host.Frame();
        Assert.Equal(8f, again.counter);
        Assert.Equal(1, loadedAgain.Count);
    }

    [Fact]
    public void Counters_with_the_same_name_and_purpose_share_their_value_and_others_do_not()
    {
        var a = Manager("Gems", "level", 0f);
        host.Frame();
        a.AddOne();
        var sameKeys = Manager("Gems", "level", 5f);
        var otherPurpose = Manager("Gems", "shop", 5f);
        var otherName = Manager("Gem", "slevel", 5f); // the same concatenated key, by design
        host.Frame();
        // "Gems" + "level" and "Gem" + "slevel" both give "Gemslevel", so these two load the
        // stored 1, while "Gemsshop" has nothing stored and keeps 5.
        Assert.Equal((1f, 5f, 1f), (sameKeys.counter, otherPurpose.counter, otherName.counter));
    }

    [Fact]
    public void A_saved_flag_other_than_one_is_not_loaded()
    {
        // Only a flag of exactly 1 makes the stored value count, so the 40 is ignored and the
        // start value 3 stays.
        SettingsStore.SetFloat("Gemslevelsaved", 2f);
        SettingsStore.SetFloat("Gemslevelcounter", 40f);
        var m = Manager(start: 3f);
        host.Frame();
        Assert.Equal(3f, m.counter);
    }

    // ---- changes ------------------------------------------------------------------------

    public static TheoryData<string, float, float, float> Changes => new()
    {
        { "add", 0f, 2.5f, 2f },
        { "add", 0f, 3.5f, 4f },
        { "add", 1f, -3.5f, -2f },
        { "Set", 3f, 7.5f, 8f },
        { "Remove", 10f, 2.5f, 8f },
        { "DoubleCount", 3.25f, 0f, 6f },
        { "addCounter", 1f, 1.5f, 2f },
        { "RemoveCounter", 5f, 1.5f, 4f },
    };

    /// <summary>
    /// The result is rounded, not the argument: 1 - 3.5 = -2.5 gives -2, whereas rounding -3.5
    /// first would give -3. Likewise 3.25 doubled is 6.5 and ends at 6, and 10 - 2.5 = 7.5 ends at
    /// 8.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void Animated_changes_round_half_to_even_and_store_the_end_value(string op, float start, float arg, float expected)
    {
        var m = Manager(start: start);
        // Needed for the row that ends at -2, which would otherwise be clamped to 0.
        m.non_negative = false;
        host.Frame();
        switch (op)
        {
            case "add": m.add(arg); break;
            case "Set": m.Set(arg); break;
            case "Remove": m.Remove(arg); break;
            case "DoubleCount": m.DoubleCount(); break;
            case "addCounter": m.add(Value(arg)); break;
            case "RemoveCounter": m.Remove(Value(arg)); break;
            default: throw new ArgumentException($"no such case: {op}");
        }
        // Starting a change stores nothing; the value is written when the change ends.
        Assert.False(SettingsStore.HasKey("Gemslevelcounter"));
        // The change lasts 0.5 s, so this stops halfway, and the further 0.4 s carries it past the
        // end.
        host.RunSeconds(0.25f);
        Assert.Equal(MathF.Round(m.counter), m.counter); // whole numbers all the way
        host.RunSeconds(0.4f);
        Assert.Equal(expected, m.counter);
        Assert.Equal(expected, SettingsStore.GetFloat("Gemslevelcounter"));
    }

    [Fact]
    public void add_without_argument_shows_fractions_while_it_runs()
    {
        // A speed of 1 makes the step from 7 to 8 last a second, leaving fractions to be seen at
        // 0.5 s, both in the counter and in the label.
        var m = Manager(start: 7f, speed: 1f);
        var label = new SceneObject("label").AddComponent<TextMesh>();
        m.textMesh = new TextMesh?[] { label };
        host.Frame();
        m.add();
        host.RunSeconds(0.5f);
        Assert.NotEqual(MathF.Round(m.counter), m.counter);
        Assert.Contains(".", label.text);
        host.RunSeconds(0.7f);
        Assert.Equal(8f, m.counter);
        Assert.Equal("8", label.text);
        Assert.Equal(8f, SettingsStore.GetFloat("Gemslevelcounter"));
    }

    [Fact]
    public void A_second_change_targets_the_value_reached_when_it_starts()
    {
        var m = Manager(start: 0f, speed: 1f);
        host.Frame();
        m.add(5f);
        host.RunSeconds(0.5f);
        float reached = m.counter;
        // The range is wide on purpose, as the exact midpoint depends on frame timing; it only has
        // to be clearly under way and not finished.
        Assert.InRange(reached, 1f, 4f);
        m.add(5f);
        host.RunSeconds(1.2f);
        // If 2 was reached, the second change ends at 7 and not at 10: the rest of the first
        // change is dropped.
        Assert.Equal(reached + 5f, m.counter);
    }

    [Fact]
    public void Changes_end_with_their_object()
    {
        var m = Manager(start: 0f);
        host.Frame();
        m.add(5f);
        // Stops 0.1 s into a 0.5 s change. Destroying the object there must cancel the rest, so no
        // end value is stored and nothing is logged.
        host.RunSeconds(0.1f);
        SceneObject.Destroy(m.SceneObject);
        host.RunSeconds(1f);
        Assert.False(SettingsStore.HasKey("Gemslevelcounter"));
        Assert.Empty(log.Errors);
    }

    // ---- non_negative and texts ---------------------------------------------------------

    [Fact]
    public void Non_negative_shows_zero_after_the_frame_and_stores_the_clamped_value()
    {
        var m = Manager(start: 0f);
        var ui = new SceneObject("ui").AddComponent<UiText>();
        // The empty slot comes first to show that it is skipped and the text after it is still
        // written.
        m.text = new UiText?[] { null, ui };
        host.Frame();
        m.MinusOne();
        // The negative value is visible right after the call; the clamp to 0 is applied during the
        // next frame, which also updates the text and the stored value.
        Assert.Equal(-1f, m.counter);
        host.Frame();
        Assert.Equal(0f, m.counter);
        Assert.Equal("0", ui.Text);
        Assert.Equal(0f, SettingsStore.GetFloat("Gemslevelcounter"));
    }

    [Fact]
    public void Without_non_negative_a_removal_below_zero_shows()
    {
        var m = Manager(start: 3f);
        m.non_negative = false;
        var mesh = new SceneObject("mesh").AddComponent<TextMesh>();
        var ui = new SceneObject("ui").AddComponent<UiText>();
        m.textMesh = new TextMesh?[] { mesh, null };
        m.text = new UiText?[] { ui };
        host.Frame();
        // 3 - 5 = -2. Each array holds a usable text, one of them beside an empty slot, and both
        // kinds must show the result.
        m.Remove(5f);
        host.RunSeconds(1f);
        Assert.Equal(("-2", "-2"), (mesh.text, ui.Text));
    }

    /// <summary>
    /// The start value is shown as it is: fractions are not rounded, whole numbers get no decimals
    /// and 100000 gets no group separators.
    /// </summary>
    [Theory]
    [InlineData(12f, "12")]
    [InlineData(7.25f, "7.25")]
    [InlineData(-0.5f, "-0.5")]
    [InlineData(100000f, "100000")]
    public void Texts_show_the_counter_in_general_format(float value, string expected)
    {
        var m = Manager(start: value);
        m.non_negative = false;
        var mesh = new SceneObject("mesh").AddComponent<TextMesh>();
        m.textMesh = new TextMesh?[] { mesh };
        host.Frame();
        Assert.Equal(expected, mesh.text);
    }

    // ---- thresholds ---------------------------------------------------------------------

    [Theory]
    [InlineData(countManager.eventType.GreaterThen, 10f, 10f, true)]
    [InlineData(countManager.eventType.GreaterThen, 11f, 10f, true)]
    [InlineData(countManager.eventType.GreaterThen, 9.5f, 10f, false)]
    [InlineData(countManager.eventType.LessThen, 10f, 10f, false)]
    [InlineData(countManager.eventType.LessThen, 9.5f, 10f, true)]
    [InlineData(countManager.eventType.equal, 10f, 10f, true)]
    [InlineData(countManager.eventType.equal, 10.0001f, 10f, false)]
    public void CheckChanges_compares_coins_with_price(countManager.eventType type, float coins, float price, bool fires)
    {
        // GreaterThen also fires on equal values, LessThen does not, and equal has no tolerance:
        // 10.0001 against 10 stays silent.
        var m = Manager();
        var entry = new countManager.counterEventClass { coins = Value(coins), price = Value(price), type = type };
        m.counterEvents.Add(entry);
        var fired = Fired.On(entry.CounterEvent);
        m.CheckChanges();
        m.CheckChanges();
        Assert.Equal(fires ? 2 : 0, fired.Count); // no edge detection
    }

    [Fact]
    public void A_cleared_compare_never_fires_until_enabled_again()
    {
        var m = Manager();
        // 1 against 0 satisfies the default comparison, so the compare switch alone holds the
        // event back.
        var entry = new countManager.counterEventClass { coins = Value(1f), price = Value(0f) };
        m.counterEvents.Add(entry);
        var fired = Fired.On(entry.CounterEvent);
        m.DisableCompare(0);
        m.CheckChanges();
        Assert.Equal(0, fired.Count);
        m.EnableCompare(0);
        m.CheckChanges();
        Assert.Equal(1, fired.Count);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void Compare_switches_out_of_range_log_and_change_nothing(int index)
    {
        // With a single entry, index 1 lies just past the end and -1 before the start. Each of the
        // two calls logs one error, and compare keeps its initial true.
        var m = Manager();
        var entry = new countManager.counterEventClass();
        m.counterEvents.Add(entry);
        m.DisableCompare(index);
        m.EnableCompare(index);
        Assert.True(entry.compare);
        Assert.Equal(2, log.Errors.Count());
    }

    [Fact]
    public void An_entry_without_a_counter_stops_the_check_with_an_error()
    {
        var m = Manager();
        var good = new countManager.counterEventClass { coins = Value(5f), price = Value(1f) };
        var broken = new countManager.counterEventClass { coins = null, price = Value(1f) };
        // The same good entry stands on both sides of the broken one, so a count of 1 means the
        // check stopped at the missing counter; 2 would mean it went on.
        m.counterEvents.AddRange(new[] { good, broken, good });
        var fired = Fired.On(good.CounterEvent);
        m.CheckChanges();
        Assert.Equal(1, fired.Count);
        Assert.Single(log.Errors);
    }

    // ---- links to a second counter ------------------------------------------------------

    [Fact]
    public void AddToCoin_and_RemoveFromCoin_change_the_first_entrys_counter_by_this_one()
    {
        // The change runs at the wallet's own speed of 0.1 s; at the reward's 0.5 s the waits of
        // 0.3 s below would be too short.
        var wallet = Manager("Wallet", "coins", 100f, speed: 0.1f);
        var reward = Manager("Reward", "level", 30f);
        reward.counterEvents.Add(new countManager.counterEventClass { coins = wallet, price = Value(0f) });
        host.Frame();

        // The argument has no effect on the amount: the wallet gains the reward's counter, 100 +
        // 30 = 130, not 999.
        reward.AddToCoin(999f);
        host.RunSeconds(0.3f);
        Assert.Equal(130f, wallet.counter);
        Assert.Equal(130f, SettingsStore.GetFloat("Walletcoinscounter"));

        reward.RemoveFromCoin();
        host.RunSeconds(0.3f);
        Assert.Equal(100f, wallet.counter);
        Assert.Equal(30f, reward.counter);
    }

    [Fact]
    public void AddToCoin_without_a_linked_manager_logs_and_changes_nothing()
    {
        // Covers two ways to lack a target: no entry at all, then an entry whose coins is a plain
        // countObj and not a countManager. Each call logs one error.
        var lonely = Manager("Lonely", "", 5f);
        lonely.AddToCoin(0f);
        var plain = Value(50f);
        lonely.counterEvents.Add(new countManager.counterEventClass { coins = plain });
        lonely.RemoveFromCoin();
        host.RunSeconds(0.6f);
        Assert.Equal((5f, 50f), (lonely.counter, plain.counter));
        Assert.Equal(2, log.Errors.Count());
    }

    [Fact]
    public void SetCoins_points_every_entry_at_the_listeners_item()
    {
        var m = Manager();
        m.counterEvents.Add(new countManager.counterEventClass());
        m.counterEvents.Add(new countManager.counterEventClass());
        var target = Manager("Target", "x", 1f);
        var listener = new SceneObject("listener").AddComponent<customListenerEvent>();
        listener.OnEventRaised(target.SceneObject);

        m.SetCoins(listener);
        Assert.All(m.counterEvents, e => Assert.Same(target, e.coins));

        // An item without a countManager clears the links to null; the previous target is not
        // kept.
        listener.OnEventRaised(new SceneObject("no counter"));
        m.SetCoins(listener);
        Assert.All(m.counterEvents, e => Assert.Null(e.coins));
    }

    // ---- fill bar -----------------------------------------------------------------------

    (countFillAmount fill, Image image, countObj value, countObj limit) Fill(float value, float limit)
    {
        // The image sits on the same object as the fill component, which takes it from there;
        // value and limit live on objects of their own.
        var o = new SceneObject("bar");
        var image = o.AddComponent<Image>();
        var f = o.AddComponent<countFillAmount>();
        f.manager = Value(value);
        f.limit = Value(limit);
        return (f, image, f.manager, f.limit);
    }

    [Fact]
    public void Fill_with_a_zero_limit_stays_empty_and_never_fires()
    {
        // A limit of 0 allows no ratio, so 4 of 0 counts as empty and not as full.
        var (f, image, _, _) = Fill(4f, 0f);
        var full = Fired.On(f.onfillFull);
        host.RunFrames(3);
        Assert.Equal(0f, image.FillAmount);
        Assert.Equal(0, full.Count);
    }

    [Fact]
    public void Fill_fires_once_when_full_and_stops_until_enabled()
    {
        // 4 of 5 fills 0.8. Reaching 5 fires the event once and disables the component, which is
        // why the two further frames add nothing.
        var (f, image, value, _) = Fill(4f, 5f);
        var full = Fired.On(f.onfillFull);
        host.Frame();
        Assert.Equal(0.8f, image.FillAmount, 5);
        value.counter = 5f;
        host.RunFrames(3);
        Assert.Equal(1, full.Count);
        Assert.False(f.Enabled);
        value.counter = 1f;
        host.Frame();
        // While disabled, the bar keeps showing full although the value has dropped to 1; enabling
        // it again brings 1 / 5 = 0.2.
        Assert.Equal(1f, image.FillAmount);
        f.Enabled = true;
        host.Frame();
        Assert.Equal(0.2f, image.FillAmount, 5);
    }

    [Fact]
    public void Fill_without_an_image_logs_once_and_never_fires()
    {
        // 1 of 1 would be full, so the silent event is due to the missing image. Three frames with
        // one log entry show that the error is not repeated per frame.
        var f = new SceneObject("bar").AddComponent<countFillAmount>();
        f.manager = Value(1f);
        f.limit = Value(1f);
        var full = Fired.On(f.onfillFull);
        host.RunFrames(3);
        Assert.Equal("OnUpdate: the object's image is missing", Assert.Single(log.Errors).Message);
        Assert.Equal(0, full.Count);
    }

    // ---- velocity counter ---------------------------------------------------------------

    [Fact]
    public void Velocity_counter_holds_the_bodys_speed_each_physics_step()
    {
        var o = new SceneObject("ball");
        var body = o.AddComponent<RigidBody>();
        // Without gravity the speed stays at the length of (3, 0, 4), the square root of 9 + 16,
        // which is 5.
        body.useGravity = false;
        o.AddComponent<SphereCollider>();
        var v = new SceneObject("speed").AddComponent<quickGetVelocity>();
        // The counter sits on another object and reads the body through this reference, so it must
        // be set before the frames run.
        v.rb = body;
        body.Velocity = new Vector3(3f, 0f, 4f);
        host.RunFrames(3);
        Assert.Equal(5f, v.counter, 3);
    }
}
