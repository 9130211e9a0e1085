/*
 * Checks Network's requests against a loopback server, and its settings and reachability rules
 * without one. A test starts a request, polls it on its own thread through WaitFrames until
 * KeepWaiting turns false, and then reads the outcome. Time-out, probe address and reachability
 * source are static and outlive a test, so Dispose puts them back after each one.
 */
using System.Net.NetworkInformation;
using Engine.Services;
using Engine.Tests.Storage;
using Engine.Timing;

namespace Engine.Tests.Services;

public sealed class NetworkTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this is read before the test body can change
    /// the time-out.
    /// </summary>
    readonly TimeSpan defaultTimeout = Network.Timeout;

    public void Dispose()
    {
        Network.Timeout = defaultTimeout;
        Network.ProbeUrl = Network.DefaultProbeUrl;
        Network.ReachabilitySource = null;
    }

    /// <summary>Polls like the frame loop does, once per "frame", on this thread; returns the frames waited.</summary>
    static int WaitFrames(IRoutineWait wait)
    {
        // The limit turns a request that never finishes into a failed assertion instead of a test
        // run that hangs.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(15);
        var frames = 0;
        while (wait.KeepWaiting)
        {
            Assert.True(DateTime.UtcNow < deadline, "the request never finished");
            Thread.Sleep(5);
            frames++;
        }
        // Zero means the request had already finished at the first poll, which the bad address
        // test relies on.
        return frames;
    }

    [Theory]
    [InlineData(200, "hello", false)]
    [InlineData(204, "", false)]
    [InlineData(404, "missing", true)]
    [InlineData(503, "down", true)]
    public void AGetReportsStatusBodyAndWhetherItFailed(int status, string body, bool isError)
    {
        // An error status still delivers its body: for 404 the request must hold the text
        // "missing" as well as an error that contains "404".
        using var server = new LocalHttpServer((_, _) => (status, body));
        var request = Network.Get(server.Url + "probe");
        WaitFrames(request);

        Assert.True(request.IsDone);
        Assert.Equal(status, request.ResponseCode);
        Assert.Equal(body, request.Text);
        Assert.Equal(isError, request.IsError);
        if (isError) Assert.Contains(status.ToString(), request.Error);
        else Assert.Null(request.Error);
    }

    [Fact]
    public void ARefusedConnectionIsAnError()
    {
        // FreePort has released the port again, so nothing accepts the connection. No HTTP
        // response exists, hence the response code 0 below.
        var request = Network.Get($"http://127.0.0.1:{LocalHttpServer.FreePort()}/");
        WaitFrames(request);
        Assert.True(request.IsError);
        Assert.Equal(0, request.ResponseCode);
        Assert.False(string.IsNullOrEmpty(request.Error));
    }

    [Fact]
    public void AServerThatNeverAnswersTimesOut()
    {
        using var release = new ManualResetEventSlim();
        using var server = new LocalHttpServer((_, _) =>
        {
            // The wait is far longer than the 300 ms time-out, so the client gives up first. Its
            // own limit frees the pool thread even if the test fails before it reaches Set.
            release.Wait(TimeSpan.FromSeconds(10));
            return (200, "late");
        });
        Network.Timeout = TimeSpan.FromMilliseconds(300);
        var request = Network.Get(server.Url);
        WaitFrames(request);
        release.Set();
        Assert.True(request.IsError);
        Assert.Contains("timed out", request.Error);
    }

    [Fact]
    public void AnAbortedRequestFinishesWithAnError()
    {
        using var release = new ManualResetEventSlim();
        using var server = new LocalHttpServer((_, _) =>
        {
            release.Wait(TimeSpan.FromSeconds(10));
            return (200, "late");
        });
        var request = Network.Get(server.Url);
        // The server is still holding its reply, so the request cannot complete normally before it
        // is aborted.
        request.Abort();
        WaitFrames(request);
        release.Set();
        Assert.Equal("Request aborted", request.Error);
    }

    [Theory]
    [InlineData("")]
    [InlineData("example.com")]
    [InlineData("ftp://example.com/")]
    [InlineData("file:///etc/passwd")]
    [InlineData(null)]
    public void ABadAddressFinishesAtOnceWithAnError(string? url)
    {
        var request = Network.Get(url!);
        // No frame may pass: the address has to be rejected by the time of the first poll, for
        // null as well as for schemes other than HTTP.
        Assert.Equal(0, WaitFrames(request));
        Assert.True(request.IsError);
        Assert.Contains("Invalid URL", request.Error);
    }

    [Fact]
    public void TheOutcomeShowsOnlyOnTheThreadThatMadeTheRequest()
    {
        using var server = new LocalHttpServer((_, _) => (200, "ok"));
        var request = Network.Get(server.Url);
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        // Waits on the background flag alone and leaves KeepWaiting and IsDone unread here, so the
        // other thread looks at a request that has finished but was not yet polled by its owner.
        while (!request.FinishedInBackground)
        {
            Assert.True(DateTime.UtcNow < deadline);
            Thread.Sleep(5);
        }

        (bool, bool, string) seenElsewhere = default;
        var other = new Thread(() => seenElsewhere = (((IRoutineWait)request).KeepWaiting, request.IsDone, request.Text));
        other.Start();
        other.Join();
        // To the other thread the request still looks unfinished: waiting, not done and without
        // text. Join has ended that thread, so its result can be read here.
        Assert.Equal((true, false, ""), seenElsewhere);

        Assert.False(((IRoutineWait)request).KeepWaiting);
        Assert.True(request.IsDone);
        Assert.Equal("ok", request.Text);
    }

    [Fact]
    public void TheProbeAddressIsAPlainHttpSettingThatRefusesNonsense()
    {
        Assert.StartsWith("http://", Network.DefaultProbeUrl);
        // Holds whatever the order of the tests, because Dispose restores the default address
        // after each of them.
        Assert.Equal(Network.DefaultProbeUrl, Network.ProbeUrl);

        Network.ProbeUrl = "http://127.0.0.1:9/check";
        Assert.Equal("http://127.0.0.1:9/check", Network.ProbeUrl);
        Assert.Throws<ArgumentException>(() => Network.ProbeUrl = "not a url");
        // A refused assignment must leave the previous address in force.
        Assert.Equal("http://127.0.0.1:9/check", Network.ProbeUrl);
        Assert.Throws<ArgumentOutOfRangeException>(() => Network.Timeout = TimeSpan.Zero);
    }

    [Fact]
    public void ReachabilityCanBeScripted()
    {
        Network.ReachabilitySource = () => Reachability.NotReachable;
        Assert.Equal(Reachability.NotReachable, Network.Reachability);
        // Replacing the source must show at the next read, so an earlier answer may not be cached.
        Network.ReachabilitySource = () => Reachability.ReachableViaCarrierDataNetwork;
        Assert.Equal(Reachability.ReachableViaCarrierDataNetwork, Network.Reachability);
    }

    /// <summary>
    /// Loopback and tunnel interfaces do not count as a connection. A local network wins over a
    /// mobile one: Wwanpp2 together with Wireless80211 gives the local area result, even though the
    /// mobile interface is listed first.
    /// </summary>
    public static TheoryData<NetworkInterfaceType[], Reachability> Interfaces => new()
    {
        { Array.Empty<NetworkInterfaceType>(), Reachability.NotReachable },
        { new[] { NetworkInterfaceType.Loopback }, Reachability.NotReachable },
        { new[] { NetworkInterfaceType.Loopback, NetworkInterfaceType.Tunnel }, Reachability.NotReachable },
        { new[] { NetworkInterfaceType.Loopback, NetworkInterfaceType.Ethernet }, Reachability.ReachableViaLocalAreaNetwork },
        { new[] { NetworkInterfaceType.Wireless80211 }, Reachability.ReachableViaLocalAreaNetwork },
        { new[] { NetworkInterfaceType.Wwanpp }, Reachability.ReachableViaCarrierDataNetwork },
        { new[] { NetworkInterfaceType.Wwanpp2, NetworkInterfaceType.Wireless80211 }, Reachability.ReachableViaLocalAreaNetwork },
    };

    [Theory]
    [MemberData(nameof(Interfaces))]
    public void InterfacesThatAreUpDecideTheReachability(NetworkInterfaceType[] up, Reachability expected)
    {
        Assert.Equal(expected, SystemReachability.Classify(up));
    }
}
