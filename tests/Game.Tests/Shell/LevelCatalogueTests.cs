/*
 * Checks how a level number and a catalogue index are chosen, stored and shown, using a small
 * fixture game built afresh for each test. Most tests cut or prepare the catalogue and the static
 * level values first, run a frame so that the managers start, then call the UI manager and read
 * the values back. The display number keeps growing, while the index must stay inside the
 * catalogue, so the two part company once the levels run out. A log sink collects messages for the
 * tests that expect a warning or an error.
 */
using Engine.Diagnostics;
using Engine.Math;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Storage;
using Engine.UI;
using Game.shell;

namespace Game.Tests.Shell;

/// <summary>Which level comes next, on the fixture's catalogue of five levels (A to E).</summary>
public class LevelCatalogueTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor's body, so the fixture already exists when the
    /// sink is added.
    /// </summary>
    readonly ShellGame game = ShellGame.Fixture();
    readonly List<LogEntry> log = new();
    readonly Action<LogEntry> sink;

    public LevelCatalogueTests()
    {
        // Held in a field so that Dispose hands back the same delegate that was added here.
        sink = log.Add;
        Log.AddSink(sink);
    }

    public void Dispose()
    {
        // The log is static and outlives the test. Without this, later tests would go on writing
        // into this list.
        Log.RemoveSink(sink);
        game.Dispose();
    }

    /// <summary>Cuts the catalogue down before the level manager starts.</summary>
    void Catalogue(int levels) =>
        LevelManager.Instance.AllLevelPrefabs = LevelManager.Instance.AllLevelPrefabs.Take(levels).ToArray();

    [Theory]
    [InlineData(1, "Level 01", "LEVEL_01")]
    [InlineData(5, "Level 05", "LEVEL_05")]
    [InlineData(123, "Level 123", "LEVEL_123")]
    public void The_home_screen_and_the_level_show_the_number_in_two_digits_at_least(int display, string text, string name)
    {
        // Set before the first frame, so the start-up code reads it. Only the number changes and
        // not the index, which is why 123 can be shown with five levels: the object's name follows
        // the display number.
        LevelManager.LevelDisplay = display;
        game.Frames(1);
        Assert.Equal(text, game.Text("Home/Level"));
        Assert.Equal(name, LevelManager.Instance.ThisLevel!.Name);
        Assert.True(LevelManager.Instance.ThisLevel.ActiveInHierarchy);
        Assert.False(game.Object("Loading").ActiveSelf);
    }

    /// <summary>
    /// The display number becomes d + 1 and the index becomes d while d is below levels - 1. With
    /// five levels, d = 2 gives display 3 and index 2. An expected index of -1 stands for any index
    /// but the current one, 0.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 3, 2)]
    [InlineData(5, 0, 1, 0)]
    [InlineData(2, 1, 2, -1)]   // with two levels the second is only ever reached at random
    public void IncrementLevel_follows_the_catalogue_up_to_the_last_but_one(int levels, int d, int display, int index)
    {
        Catalogue(levels);
        game.Frames(1);
        // A value other than zero, so that the clearing shows.
        SettingsStore.SetInt(UiManager.TriesKey, 2);
        UiManager.Instance.IncrementLevel(d);
        Assert.Equal(display, LevelManager.LevelDisplay);
        if (index >= 0) Assert.Equal(index, LevelManager.LevelIndex);
        else Assert.NotEqual(0, LevelManager.LevelIndex);
        Assert.Equal(0, SettingsStore.GetInt(UiManager.TriesKey));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void From_the_last_but_one_on_the_pick_is_random_and_never_the_current_level(int levels)
    {
        Catalogue(levels);
        game.Frames(1);
        var seen = new HashSet<int>();
        // Each round starts from a random current level, because the pick has to avoid whichever
        // one that is. With two levels this leaves only the other one. Over 300 rounds the chance
        // that a fair draw misses a level is negligible, so the final count is steady.
        for (int i = 0; i < 300; i++)
        {
            int current = Rng.Range(0, levels);
            LevelManager.LevelIndex = current;
            // The smallest value is levels - 1, for example 4 of five levels, which is just where
            // the random pick begins.
            int d = levels - 1 + Rng.Range(0, 20);
            UiManager.Instance.IncrementLevel(d);
            Assert.Equal(d + 1, LevelManager.LevelDisplay);
            Assert.NotEqual(current, LevelManager.LevelIndex);
            Assert.InRange(LevelManager.LevelIndex, 0, levels - 1);
            seen.Add(LevelManager.LevelIndex);
        }
        Assert.Equal(levels, seen.Count);   // every level comes up
    }

    [Fact]
    public void A_negative_display_number_also_picks_at_random()
    {
        game.Frames(1);
        LevelManager.LevelIndex = 3;
        // The display number is still the argument plus one, so -1 gives 0. The index cannot
        // follow it below zero and is drawn instead, avoiding the current 3.
        UiManager.Instance.IncrementLevel(-1);
        Assert.Equal(0, LevelManager.LevelDisplay);
        Assert.NotEqual(3, LevelManager.LevelIndex);
    }

    [Fact]
    public void With_a_single_level_IncrementLevel_only_clears_the_tries()
    {
        Catalogue(1);
        game.Frames(1);
        SettingsStore.SetInt(UiManager.TriesKey, 4);
        UiManager.Instance.IncrementLevel(1);
        // Although level 1 was asked for, the display stays 1 and the index 0. Only the tries go
        // from 4 to 0.
        Assert.Equal((1, 0, 0), (LevelManager.LevelDisplay, LevelManager.LevelIndex, SettingsStore.GetInt(UiManager.TriesKey)));
    }

    /// <summary>
    /// A number inside the catalogue gives index number - 1, so "3" gives 2, and spaces around it
    /// are accepted. "9" and "0" have no matching entry: the number is kept for display and the
    /// index is drawn, which -1 marks here.
    /// </summary>
    [Theory]
    [InlineData("3", 5, 3, 2)]
    [InlineData(" 4 ", 5, 4, 3)]
    [InlineData("9", 5, 9, -1)]
    [InlineData("0", 5, 0, -1)]
    [InlineData("7", 1, 7, 0)]   // one level: it is the only one to play, no endless draw
    public void SetLevel_jumps_to_the_typed_number_clears_the_tries_and_reloads(string typed, int levels, int display, int index)
    {
        Catalogue(levels);
        game.Frames(1);
        // The draw avoids the current index, so pinning it to 0 gives the check for "not 0" its
        // meaning.
        LevelManager.LevelIndex = 0;
        SettingsStore.SetInt(UiManager.TriesKey, 2);
        var text = new SceneObject("Typed").AddComponent<UiText>();
        text.Text = typed;

        UiManager.Instance.SetLevel(text);

        Assert.Equal(display, LevelManager.LevelDisplay);
        if (index >= 0) Assert.Equal(index, LevelManager.LevelIndex);
        else Assert.NotEqual(0, LevelManager.LevelIndex);
        Assert.Equal(0, SettingsStore.GetInt(UiManager.TriesKey));
        // The reload appears in the log only once a frame has run after the call.
        game.Frames(1);
        Assert.Single(game.Lines("reload"));
    }

    [Fact]
    public void SetLevel_with_text_that_is_not_a_number_changes_nothing()
    {
        game.Frames(1);
        SettingsStore.SetInt(UiManager.TriesKey, 2);
        var text = new SceneObject("Typed").AddComponent<UiText>();
        text.Text = "three";
        UiManager.Instance.SetLevel(text);
        // Gives a wrongly requested reload the frame it would need to show up in the log.
        game.Frames(1);
        Assert.Equal((1, 0, 2), (LevelManager.LevelDisplay, LevelManager.LevelIndex, SettingsStore.GetInt(UiManager.TriesKey)));
        Assert.Empty(game.Lines("reload"));
        Assert.Contains(log, e => e.Level == LogLevel.Error && e.Message.Contains("'three'"));
    }

    [Fact]
    public void A_stored_index_beyond_a_shorter_catalogue_plays_some_valid_level()
    {
        // Must be set before the first frame, since the level manager reads the index as it
        // starts.
        LevelManager.LevelIndex = 9;
        game.Frames(1);
        var level = LevelManager.Instance.ThisLevel!;
        Assert.True(level.ActiveInHierarchy);
        Assert.InRange(LevelManager.LevelIndex, 0, 4);
        // The stored index is corrected as well as the level, so both agree again. The level in
        // play is the catalogue's own object and not a copy of it.
        Assert.Same(LevelManager.Instance.AllLevelPrefabs[LevelManager.LevelIndex], level);
        Assert.Contains(log, e => e.Level == LogLevel.Warning && e.Message.Contains("index 9"));
    }

    [Fact]
    public void An_empty_catalogue_is_reported_and_the_game_goes_on()
    {
        Catalogue(0);
        // More than one frame, so that updates running after the start also have to cope with a
        // missing level.
        game.Frames(3);
        Assert.Null(LevelManager.Instance.ThisLevel);
        Assert.Contains(log, e => e.Level == LogLevel.Error && e.Message.Contains("catalogue is empty"));
        Assert.Equal(GameState.Splash, game.State);
    }

    [Fact]
    public void The_level_hooks_are_appended_once_at_start()
    {
        game.Frames(1);
        Assert.Equal(1, UiManager.Instance.levelStartExtraCalls.Count);
        Assert.Equal(1, UiManager.Instance.onBeforePlayStartExtraCalls.Count);
    }

    [Fact]
    public void Render_settings_change_only_with_a_sky_material()
    {
        // Taken both to compare with and to put back: the finally block restores these values even
        // when a check fails, so other tests do not inherit the red ambient light.
        var before = (RenderSettings.Current.skybox, RenderSettings.Current.ambientMode, RenderSettings.Current.ambientLight);
        // The mode and colour are set but the sky is not, and SetMats must then leave all three
        // settings as they were.
        var noSky = new EnvironmentRenderSettings { ambianceMode = AmbientMode.Flat, ambianceColor = new Color(1, 0, 0) };
        noSky.SetMats();
        Assert.Equal(before, (RenderSettings.Current.skybox, RenderSettings.Current.ambientMode, RenderSettings.Current.ambientLight));

        var sky = new Material(new Color(0, 0, 1));
        try
        {
            new EnvironmentRenderSettings { skyBox = sky, ambianceMode = AmbientMode.Flat, ambianceColor = new Color(1, 0, 0) }.SetMats();
            Assert.Equal((sky, AmbientMode.Flat, new Color(1, 0, 0)), (RenderSettings.Current.skybox, RenderSettings.Current.ambientMode, RenderSettings.Current.ambientLight));
        }
        finally
        {
            (RenderSettings.Current.skybox, RenderSettings.Current.ambientMode, RenderSettings.Current.ambientLight) = before;
        }
    }
}
