/*
 * Checks the no-internet dialog in the main scene: it appears without a network, leaves the middle
 * of the screen free for starting the level, and stays closed after a tap on its offline button.
 * Both tests first wait in real time for the dialog and then go on in simulated time.
 */
using Game.shell;

namespace Game.Tests.Shell;

/// <summary>The main scene's no-internet dialog, for a player without network.</summary>
public class OfflineDialogTests
{
    /// <summary>
    /// The limit is ten seconds of real time. Each pass runs one frame and sleeps a millisecond, so
    /// that an answer arriving in real time can be picked up by a frame. Returns false on timeout
    /// and leaves the failing to the caller.
    /// </summary>
    static bool WaitFor(ShellGame game, Func<bool> condition)
    {
        var guard = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > guard) return false;
            game.Frames(1);
            Thread.Sleep(1);
        }
        return true;
    }

    [Fact]
    public void Offline_the_dialog_leaves_the_start_band_free_and_play_offline_closes_it_for_good()
    {
        using var game = ShellGame.MainScene();
        var dialog = game.Object("Home Screen/No Internet");
        Assert.True(WaitFor(game, () => dialog.ActiveSelf));
        Assert.Contains("noInternet", game.Screens);

        game.Seconds(1.2f);
        game.TapOn("Home Screen/No Internet/Card/Offline Button");
        Assert.False(dialog.ActiveSelf);
        // The button switches off the whole connectivity object and not just the dialog, and
        // twelve simulated seconds then pass without it returning.
        Assert.False(game.Object("Connectivity").ActiveSelf);
        game.Seconds(12f);
        Assert.False(dialog.ActiveSelf);            // no probe shows it again in this scene

        game.Tap(0.5f, 0.5f);
        Assert.Equal(GameState.BeforePlay, game.State);
    }

    [Fact]
    public void With_the_dialog_up_a_touch_in_the_middle_still_starts_the_level()
    {
        using var game = ShellGame.MainScene();
        Assert.True(WaitFor(game, () => game.Object("Home Screen/No Internet").ActiveSelf));
        game.Seconds(1.2f);
        game.Tap(0.5f, 0.5f);
        Assert.Equal(GameState.BeforePlay, game.State);
    }
}
