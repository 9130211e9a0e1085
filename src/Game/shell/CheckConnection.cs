using System.Collections;
using Engine.Diagnostics;
using Engine.Math;
using Engine.Scenes;
using Engine.Services;
using Engine.Timing;

namespace Game.shell;

/// <summary>
/// Probes the internet at start and shows the no-internet dialog while probes fail: three
/// probes back to back, then one every five seconds, until one succeeds.
/// </summary>
public class CheckConnection : Component
{
    public const int QuickProbes = 3;
    public const float RetrySeconds = 5f;
    public const float StatusMinSeconds = 4f;
    public const float StatusMaxSeconds = 5.1f;
    public const string NotReachableText = "Not Reachable.";
    public const string CarrierText = "Reachable via carrier data network.";
    public const string LocalAreaText = "Reachable via Local Area Network.";

    // the dialog comes and goes with the network, so its delay must not move the game's own draws
    static readonly RngStream statusDelay = Rng.Stream("connection-status");

    public SceneObject NoInternetDialog = null!;
    public SceneObject CheckingConnection = null!;
    public SceneObject NoInternetBg = null!;

    string m_ReachabilityText = "";
    int calls;

    public int Calls => calls;

    protected override void OnStart() => checkForConnectivity();

    public void checkForConnectivity() => StartRoutine(checkInternetConnection(OnProbed));

    public IEnumerator checkInternetConnection(Action<bool> action)
    {
        yield return Wait.EndOfFrame;
        var request = Network.Get(Network.ProbeUrl);
        yield return request;
        action(!request.IsError);
    }

    void OnProbed(bool isConnected)
    {
        bool shown = NoInternetDialog.ActiveInHierarchy;
        if (isConnected)
        {
            if (shown) NoInternetDialog.SetActive(false);
            return;
        }
        if (!shown)
        {
            NoInternetDialog.SetActive(true);
            ShellTrace.Screen("noInternet");
        }
        calls++;
        if (calls < QuickProbes) checkForConnectivity();
        else StartRoutine(WaitForTime());
    }

    public IEnumerator WaitForTime()
    {
        yield return Wait.EndOfFrame;
        yield return Wait.Seconds(RetrySeconds);
        checkForConnectivity();
    }

    /// <summary>After a few seconds, swaps the dialog's checking view for its no-internet view. It quits nothing.</summary>
    public void QuitGame() => StartRoutine(ConnectionStatus());

    public IEnumerator ConnectionStatus()
    {
        yield return Wait.EndOfFrame;
        yield return Wait.Seconds(statusDelay.Range(StatusMinSeconds, StatusMaxSeconds));
        if (!NoInternetDialog.ActiveInHierarchy) yield break;
        NoInternetBg.SetActive(true);
        CheckingConnection.SetActive(false);
    }

    /// <summary>Logs the reachability text of the previous call, then reads the device's reachability.</summary>
    public void CheckUpdate()
    {
        Log.Info("Internet : " + m_ReachabilityText, this);
        m_ReachabilityText = Network.Reachability switch
        {
            Reachability.NotReachable => NotReachableText,
            Reachability.ReachableViaCarrierDataNetwork => CarrierText,
            Reachability.ReachableViaLocalAreaNetwork => LocalAreaText,
            _ => m_ReachabilityText,
        };
    }
}
