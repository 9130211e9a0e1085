/*
 * Checks which analytics events the toolkit sends, in what order and in which session, and which
 * AnalyticsManager becomes the Instance. Each test has its own ToolkitRun, which launches the
 * fixture content and records every event with its time in run.Analytics. The tests act on modules
 * found by object name and then compare that record.
 */
using Engine.Hosting;
using Engine.Scenes;
using Engine.Services;
using Quorvel.modules;

namespace Game.Tests.Toolkit;

public sealed class AnalyticsTests : IDisposable
{
    readonly ToolkitRun run = new("tests/Game.Tests/Fixtures/Toolkit");

    public void Dispose() => run.Dispose();

    static string Text(AnalyticsEvent e) => e.ToString();

    [Fact]
    public void Sessions_close_on_every_reload_and_reopen_half_a_second_after_the_new_scene_starts()
    {
        run.Launch();
        var v = Application.Version;
        run.Host.RunSeconds(1f);
        // Winning leads to the scene reload that the next line waits for, and after it the start
        // report names Level_2.
        ToolkitRun.Find<LevelManagerModule>("Level Manager Module").WonLvl();
        run.RunUntilReload();
        float reloadedAt = Engine.Timing.Time.TimeSinceStart;
        run.Host.RunSeconds(1f);
        run.Quit();

        // The reload closes the first session and Quit closes the second, so the same five entries
        // come twice with just the level number changed.
        Assert.Equal(new[]
        {
            "progression Start Level_1",
            "SessionStart", $"progression Start {v}:Session_Start",
            $"progression Complete {v}:Session_End", "SessionEnd",
            "progression Start Level_2",
            "SessionStart", $"progression Start {v}:Session_Start",
            $"progression Complete {v}:Session_End", "SessionEnd",
        }, run.Analytics.Select(a => Text(a.E)));

        // Entries 1 and 6 are the two SessionStart events. The first is timed from zero and the
        // second from the reload, with 0.05 seconds of slack because a session can open only on a
        // frame.
        float firstOpen = run.Analytics[1].T, secondOpen = run.Analytics[6].T;
        Assert.InRange(firstOpen, 0.5f, 0.55f);
        Assert.InRange(secondOpen - reloadedAt, 0.5f, 0.55f);
        // each start marker belongs to the session it opens, and the reopened session is a new one
        Assert.NotNull(run.Analytics[2].E.Session);
        Assert.Equal(run.Analytics[1].E.Session, run.Analytics[2].E.Session);
        Assert.Equal(run.Analytics[2].E.Session, run.Analytics[3].E.Session);
        Assert.NotEqual(run.Analytics[2].E.Session, run.Analytics[7].E.Session);
    }

    [Fact]
    public void Level_reports_name_the_loaded_levels_number_and_differ_only_in_status()
    {
        // The level template is replaced before Launch, so the level that gets loaded carries
        // number 7.
        run.Files.Set("templates/levels/L0.yaml", "name: L0\ncomponents:\n  - type: level\n    fields: {levelnum: 7}\n");
        run.Launch();
        var module = ToolkitRun.Find<LevelManagerModule>("Level Manager Module");
        var analytics = ToolkitRun.Find<AnalyticsManager>("Analytics");
        // Launching already sends events of its own, so the record is emptied before the calls
        // under test.
        run.Analytics.Clear();
        analytics.SendLevelStartEvent(module);
        analytics.SendLevelCompleteEvent(module);
        analytics.SendLevelFailEvent(module);
        // The unlock call leaves no entry: the expected list holds just the three level reports.
        analytics.SendUnlockAreaEvent("Castle");
        Assert.Equal(new[] { "progression Start Level_7", "progression Complete Level_7", "progression Fail Level_7" },
            run.Analytics.Select(a => Text(a.E)));
    }

    [Fact]
    public void Without_a_loaded_level_or_its_level_component_nothing_is_sent()
    {
        run.Launch();
        var module = ToolkitRun.Find<LevelManagerModule>("Level Manager Module");
        var analytics = ToolkitRun.Find<AnalyticsManager>("Analytics");
        run.Analytics.Clear();
        // A loaded object without a level component must be as silent as no loaded level at all,
        // which the null below covers.
        module.loadedLevel = new SceneObject("plain");
        analytics.SendLevelStartEvent(module);
        module.loadedLevel = null;
        analytics.SendLevelFailEvent(module);
        var manager = new SceneObject("levelManager").AddComponent<levelManager>();
        analytics.SendLevelCompleteEvent(manager);
        Assert.Empty(run.Analytics);
    }

    [Fact]
    public void The_first_live_manager_is_the_instance_and_a_destroyed_one_gives_way()
    {
        run.Launch();
        var first = ToolkitRun.Find<AnalyticsManager>("Analytics");
        Assert.Same(first, AnalyticsManager.Instance);
        var second = new SceneObject("Second").AddComponent<AnalyticsManager>();
        Assert.Same(first, AnalyticsManager.Instance);
        SceneObject.Destroy(first.SceneObject);
        // The frame lets the destruction finish before the third manager is added. The second one
        // is still alive, but it does not take over; the next one added does.
        run.Host.Frame();
        var third = new SceneObject("Third").AddComponent<AnalyticsManager>();
        Assert.Same(third, AnalyticsManager.Instance);
        Assert.NotSame(second, AnalyticsManager.Instance);
    }
}
