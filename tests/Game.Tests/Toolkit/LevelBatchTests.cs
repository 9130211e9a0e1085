using Engine.Storage;
using Engine.UI;
using Quorvel.modules;
using Quorvel.StateMachine;

namespace Game.Tests.Toolkit;

/// <summary>The next-level selection over stored counters and batches, played win by win, loss by loss and across relaunches.</summary>
public sealed class LevelBatchTests : IDisposable
{
    const string Fixture = "tests/Game.Tests/Fixtures/Toolkit";
    ToolkitRun? run;

    public void Dispose() => run?.Dispose();

    ToolkitRun Start(string batches, Action? beforeStart = null, string scene = "scenes/module.yaml")
    {
        run = new ToolkitRun(Fixture, files =>
        {
            files.Set("build.yaml", $"scenes:\n  - {scene}\n");
            foreach (var line in batches.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            {
                // "first random: L0 L1 L2" -> assets/batches/first.yaml
                var (head, levels) = (line[..line.IndexOf(':')].Split(' '), line[(line.IndexOf(':') + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries));
                files.Set($"assets/batches/{head[0]}.yaml",
                    $"type: LevelBatches\nfields:\n  sendRandom: {(head.Length > 1 ? "true" : "false")}\n  levels: [{string.Join(", ", levels.Select(l => "{template: levels/" + l + "}"))}]\n");
            }
            var names = batches.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Select(l => "batches/" + l.Split(' ', ':')[0]);
            files.Set(scene, files.All[scene].Replace("levelBatches: [batches/first]", $"levelBatches: [{string.Join(", ", names)}]"));
        });
        run.Launch(beforeStart);
        return run;
    }

    static LevelManagerModule Module => ToolkitRun.Find<LevelManagerModule>("Level Manager Module");

    static string Served => Module.loadedLevel?.Name ?? "-";

    /// <summary>Plays the actions (W win, L loss, R relaunch) and lists the level in play after each, starting with the first.</summary>
    string Play(ToolkitRun r, string actions)
    {
        var served = new List<string> { Served };
        foreach (var a in actions)
        {
            switch (a)
            {
                case 'W': Module.WonLvl(); r.RunUntilReload(); break;
                case 'L': Module.LostLvl(); r.RunUntilReload(); break;
                case 'R': r.Relaunch(); break;
                default: continue;
            }
            served.Add(Served);
        }
        return string.Join(" ", served);
    }

    public static TheoryData<string, string, string> Table => new()
    {
        // batches, actions, the levels served
        { "first: L0 L1 L2", "WWWWWW", "L0 L1 L2 L2 L0 L0 L0" },
        { "first: L0 L1 L2", "WWWRW", "L0 L1 L2 L2 L0 L0" },
        { "first: L0 L1 L2", "LWLL", "L0 L0 L1 L1 L1" },
        { "first: L0 L1 L2", "WRL", "L0 L1 L1 L1" },
        { "first: A0 A1; second: B0", "WW", "A0 A1 B0" },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Levels_served_by_wins_losses_and_relaunches(string batches, string actions, string expected)
    {
        var r = Start(batches);
        Assert.Equal(expected, Play(r, actions));
    }

    [Fact]
    public void A_used_up_first_batch_hands_over_to_the_next_and_the_batch_number_is_stored()
    {
        var r = Start("first: A0 A1; second: B0");
        Play(r, "WW");
        Assert.Equal(1, SettingsStore.GetInt("batchNumber"));
        Assert.Equal(3, SettingsStore.GetInt("timesPlayed"));
        Assert.Equal(2, SettingsStore.GetInt("currentLevel"));
        // the second batch took the win count as its counter, found it past its one level and started over
        Assert.Equal(1, SettingsStore.GetInt("BatchTimes"));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(-1)]
    public void A_stored_batch_number_outside_the_batches_restarts_at_the_first(int stored)
    {
        Start("first: A0 A1; second: B0", () => SettingsStore.SetInt("batchNumber", stored));
        Assert.Equal("A0", Served);
        Assert.Equal(0, SettingsStore.GetInt("batchNumber"));
    }

    [Fact]
    public void A_random_batch_serves_every_level_once_before_it_may_repeat_one()
    {
        var r = Start("first random: L0 L1 L2");
        var served = Play(r, "LL").Split(' ');
        Assert.Equal(3, served.Distinct().Count());
        Play(r, "LLL");
        Assert.All(Play(r, "L").Split(' '), s => Assert.Contains(s, new[] { "L0", "L1", "L2" }));
    }

    [Fact]
    public void Without_batches_nothing_is_served_or_saved()
    {
        run = new ToolkitRun(Fixture, f => f.Set("scenes/module.yaml", f.All["scenes/module.yaml"].Replace("levelBatches: [batches/first]", "levelBatches: []")));
        run.Launch();
        Assert.Equal("-", Served);
        Assert.False(SettingsStore.HasKey("timesPlayed"));
        Module.LostLvl();
        run.RunUntilReload();
        Assert.Equal("-", Served);
    }

    [Fact]
    public void The_module_counts_every_win_call_while_enabled_and_none_while_stopped()
    {
        var r = Start("first: L0 L1 L2");
        var m = Module;
        m.WonLvl();
        m.WonLvl();
        Assert.Equal(2, SettingsStore.GetInt("currentLevel"));
        r.RunUntilReload();

        m = Module;
        m.StopModule();
        m.WonLvl();
        m.LostLvl();
        Assert.Equal(2, SettingsStore.GetInt("currentLevel"));
        int loads = r.SceneLoads;
        r.Host.RunFrames(5);
        Assert.Equal(loads, r.SceneLoads);

        // a reload asked for directly happens even while stopped
        m.ReloadAfterTime();
        r.RunUntilReload();
    }

    [Fact]
    public void Entering_the_state_again_reloads_the_counters_but_makes_no_second_level()
    {
        var r = Start("first: L0 L1 L2");
        var machine = ToolkitRun.Find<StateMachine>("StateMachine");
        var first = Module.loadedLevel;
        machine.SetState(ToolkitRun.Find<StateClass>("Away"));
        SettingsStore.SetInt("timesPlayed", 9);
        machine.SetState(ToolkitRun.Find<StateClass>("Menu"));
        Assert.Same(first, Module.loadedLevel);
        Assert.Equal(9, Module.timesPlayed);
        Assert.Single(r.Host.World.Lifecycle.Roots, o => o.Name == "L0");
    }

    [Fact]
    public void On_a_fresh_install_the_module_shows_0_and_0_though_the_first_load_is_stored_as_1()
    {
        Start("first: L0 L1 L2");
        Assert.Equal("0", ToolkitRun.Find<UiText>("Played").Text);
        Assert.Equal("0", ToolkitRun.Find<UiText>("Won").Text);
        Assert.Equal(1, SettingsStore.GetInt("timesPlayed"));
        Assert.Contains("L0", run!.Host.World.Lifecycle.Roots.Select(o => o.Name));
    }

    [Fact]
    public void Quitting_while_the_module_runs_counts_as_a_loss_and_saves_the_counters()
    {
        var r = Start("first: L0 L1 L2");
        Module.WonLvl();
        r.RunUntilReload();
        var written = new List<string>();
        Action<string, object> onWrite = (key, _) => written.Add(key);
        // the quitting world's store: once it is gone no world is current
        StoredSettings.Of(r.Host.World).Written += onWrite;
        r.Quit();
        Assert.Equal(new[] { "timesPlayed", "currentLevel", "batchNumber" }, written);
        r.Launch();
        Assert.Equal("L1", Served);
        Assert.Equal((3, 1), (SettingsStore.GetInt("timesPlayed"), SettingsStore.GetInt("currentLevel")));
    }

    [Fact]
    public void The_level_manager_counts_one_win_for_two_calls_and_hands_its_texts_to_the_handler()
    {
        var r = Start("first: L0 L1 L2", scene: "scenes/manager.yaml");
        r.Host.Frame();
        var manager = ToolkitRun.Find<levelManager>("levelManager");
        Assert.Equal("L0", manager.loadedLevel!.Name);
        Assert.Equal(("Times Played:1", "Level: 1"), (ToolkitRun.Find<UiText>("Played").Text, ToolkitRun.Find<UiText>("Won").Text));
        var level = manager.loadedLevel.GetComponent<level>()!;
        Assert.Same(manager.SceneObject, level.levelManager);

        r.Host.RunFrames(2);
        var handler = ToolkitRun.Find<levelUiHandler>("Handler");
        Assert.Same(level, handler.level);
        Assert.Equal(("Times Played:1", "Level: 1"), (ToolkitRun.Find<UiText>("HandlerPlayed").Text, ToolkitRun.Find<UiText>("HandlerWon").Text));

        handler.WonLvl();
        manager.WonLvl();
        Assert.False(manager.Enabled);
        Assert.Equal(1, SettingsStore.GetInt("currentLevel"));
        int loads = r.SceneLoads;
        r.RunUntilReload();
        r.Host.RunFrames(3);
        Assert.Equal(loads + 1, r.SceneLoads);
        Assert.Equal(1, SettingsStore.GetInt("currentLevel"));
        Assert.Equal("L1", ToolkitRun.Find<levelManager>("levelManager").loadedLevel!.Name);
        Assert.Equal(("Times Played:2", "Level: 2"), (ToolkitRun.Find<UiText>("HandlerPlayed").Text, ToolkitRun.Find<UiText>("HandlerWon").Text));
    }
}
