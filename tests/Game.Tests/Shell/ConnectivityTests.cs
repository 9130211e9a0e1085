/*
 * Runs CheckConnection against a local probe server and checks when it probes and which of its
 * views it shows. The constructor starts the game with the server's address and builds a hidden
 * dialog with two status views; Start then adds the component, once a test has set the server
 * online or offline. RunUntil and Settle advance the game frame by frame, so the intervals are
 * measured in game time. Network's settings are static, so Dispose must reset them for later
 * tests.
 */
using Engine.Diagnostics;
using Engine.Scenes;
using Engine.Services;
using Game.Boot;
using Game.shell;

namespace Game.Tests.Shell;

public class ConnectivityTests : IDisposable
{
    readonly LocalProbe server = LocalProbe.Start();
    readonly ShellGame game;
    readonly SceneObject dialog, checking, offline;
    CheckConnection check = null!;

    public ConnectivityTests()
    {
        // The server's field initializer has already run here, so its address exists before the
        // game is created.
        game = ShellGame.Fixture(probe: server.Url);
        // as headless runs of the app do: an answer lands a set number of frames after its probe,
        // however slowly the machine serves it, so the rhythm is counted in game time alone
        Network.FixedLatencyFrames = Game.Boot.GameSetup.FixedNetworkFrames;
        game.Frames(1);
        dialog = new SceneObject("Dialog");
        checking = new SceneObject("Checking");
        offline = new SceneObject("Offline");
        // As children of the dialog the two views can be seen only while it is up, yet ActiveSelf
        // still reads each view's own flag.
        checking.Transform.SetParent(dialog.Transform);
        offline.Transform.SetParent(dialog.Transform);
        offline.SetActive(false);
        dialog.SetActive(false);
    }

    public void Dispose()
    {
        Network.ReachabilitySource = null;
        Network.FixedLatencyFrames = null;
        game.Dispose();
        server.Dispose();
    }

    /// <summary>
    /// Kept out of the constructor so that a test can take the server offline before the component
    /// exists. The references are set before another frame runs.
    /// </summary>
    void Start()
    {
        check = new SceneObject("Connectivity").AddComponent<CheckConnection>();
        check.NoInternetDialog = dialog;
        check.CheckingConnection = checking;
        check.NoInternetBg = offline;
    }

    /// <summary>Frames at the fixed clock until the condition holds or the game time is up.</summary>
    bool RunUntil(Func<bool> condition, double gameSeconds)
    {
        double end = game.Now + gameSeconds;
        // A second limit in real time, so that a stalled run ends even if game time hardly moves.
        var guard = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        // The condition is tested before the limits, so one that already holds returns true
        // without running a frame.
        while (!condition())
        {
            if (game.Now > end || DateTime.UtcNow > guard) return false;
            game.Frames(1);
        }
        return true;
    }

    /// <summary>
    /// The condition never holds, so the full game time passes and the false result means nothing.
    /// </summary>
    void Settle(double gameSeconds) => RunUntil(() => false, gameSeconds);

    [Fact]
    public void Online_at_start_one_probe_and_no_dialog()
    {
        Start();
        Assert.True(RunUntil(() => server.Answered == 1, 5));
        // Eight seconds is longer than the five-second rhythm, so a repeating probe would show up
        // in the count.
        Settle(8);
        Assert.Equal(1, server.Answered);
        Assert.False(dialog.ActiveSelf);
        Assert.Equal(0, check.Calls);
    }

    [Fact]
    public void Offline_the_dialog_shows_at_once_three_quick_probes_then_one_every_five_seconds_until_back_online()
    {
        server.Online = false;
        Start();
        var at = new List<double>();
        int seen = 0;
        // Notes the game time at which the answer count grows. It returns false so that, used as a
        // condition, it lets RunUntil go on for the whole time.
        bool Probe() { if (server.Answered > seen) { seen = server.Answered; at.Add(game.Now); } return false; }

        // Probes are recorded during this wait too, or those made before the dialog shows would be
        // missing from the list.
        Assert.True(RunUntil(() => { Probe(); return dialog.ActiveSelf; }, 5));
        RunUntil(Probe, 12);
        Assert.True(at.Count >= 4, $"probes at {string.Join(", ", at)}");
        Assert.InRange(at[2] - at[0], 0, 1);                 // back to back
        Assert.InRange(at[3] - at[2], 5, 5 + 1);             // then the five-second rhythm
        Assert.Contains(game.Lines("screen"), l => l.Str("screen") == "noInternet");

        server.Online = true;
        // Seven seconds leaves room for one five-second wait and the answer to the probe after it.
        Assert.True(RunUntil(() => !dialog.ActiveSelf, 7));
        int afterBack = server.Answered;
        Settle(12);
        Assert.Equal(afterBack, server.Answered);             // a success ends the cycle

        // offline again later: only a call from the scene probes, and it waits the long way at once
        server.Online = false;
        check.checkForConnectivity();
        Assert.True(RunUntil(() => dialog.ActiveSelf, 3));
        int shownAt = server.Answered;
        // Four quiet seconds rule out quick probes; the next one must then come within three more,
        // which fits a five-second wait.
        Settle(4);
        Assert.Equal(shownAt, server.Answered);
        Assert.True(RunUntil(() => server.Answered > shownAt, 3));
    }

    [Fact]
    public void The_status_view_turns_to_no_internet_only_while_the_dialog_is_up()
    {
        Start();
        Assert.True(RunUntil(() => server.Answered == 1, 5));
        check.QuitGame();
        // Longer than the 3.9 to 5.3 s after which the view turns below, so the closed dialog is
        // what keeps it unchanged.
        Settle(5.5);
        Assert.True(checking.ActiveSelf);
        Assert.False(offline.ActiveSelf);

        dialog.SetActive(true);
        check.QuitGame();
        Settle(3.9);
        Assert.True(checking.ActiveSelf);
        Settle(1.4);
        Assert.False(checking.ActiveSelf);
        Assert.True(offline.ActiveSelf);
    }

    [Fact]
    public void CheckUpdate_logs_the_text_of_the_previous_call()
    {
        var log = new List<string>();
        Action<LogEntry> sink = e => { if (e.Message.StartsWith("Internet")) log.Add(e.Message); };
        Log.AddSink(sink);
        try
        {
            Start();
            Network.ReachabilitySource = () => Reachability.ReachableViaLocalAreaNetwork;
            check.CheckUpdate();
            Network.ReachabilitySource = () => Reachability.NotReachable;
            check.CheckUpdate();
            // The third call is needed to bring out the text that the second one stored.
            check.CheckUpdate();
            Assert.Equal(new[] { "Internet : ", "Internet : Reachable via Local Area Network.", "Internet : Not Reachable." }, log);
        }
        finally { Log.RemoveSink(sink); }
    }
}
