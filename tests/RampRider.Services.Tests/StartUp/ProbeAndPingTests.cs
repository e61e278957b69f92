/*
 * Drives the connectivity probe and the install-count ping through the engine's frame loop, with a
 * fake web client giving the answers. Probe and Ping add the component by hand, start its routine
 * and step frames until it reports, so a test must set its web answer first. The ping tests call
 * Ping twice on one world, because the preference left by the first run decides whether the second
 * one asks the server again.
 */
using RampRider.Engine;
using RampRider.Game;

namespace RampRider.Services.Tests;

public sealed class ProbeAndPingTests : IDisposable
{
    private const string Page = "http://probe.test/";
    private readonly ServicesWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Measures game time from just before the routine starts to the callback. Answer stays null if
    /// no callback comes within 2000 frames, about 33 seconds, which is well past the ten seconds
    /// the hang test expects.
    /// </summary>
    private (bool? Answer, double FrameTime) Probe()
    {
        var o = new SceneObject("Probe");
        var probe = o.AddComponent<InternetHandler>();
        probe.probeUrl = Page;
        bool? answer = null;
        double start = _world.Runtime.Time.GameSeconds;
        double at = 0;
        probe.StartRoutine(probe.CheckInternetConnection(ok => { answer = ok; at = _world.Runtime.Time.GameSeconds; }));
        _world.RunUntil(() => answer != null, 2000);
        return (answer, at - start);
    }

    [Theory]
    [InlineData(200)]
    [InlineData(404)]
    [InlineData(503)]
    public void Any_answer_counts_as_connected_whatever_its_status(int status)
    {
        _world.WebClient.Answer(Page, "x", status);
        var (answer, seconds) = Probe();
        Assert.True(answer);
        // A tenth of a second is six frames, so the result must come from the answer and not from
        // the time-out.
        Assert.True(seconds < 0.1);
    }

    [Fact]
    public void A_transport_error_reports_offline_at_once()
    {
        _world.WebClient.Fail(Page);
        var (answer, seconds) = Probe();
        Assert.False(answer);
        Assert.True(seconds < 0.1);
    }

    [Fact]
    public void No_answer_reports_offline_a_little_after_ten_seconds_of_frame_time()
    {
        _world.WebClient.Hang(Page);
        var (answer, seconds) = Probe();
        Assert.False(answer);
        Assert.InRange(seconds, 10.0, 10.2);
        Assert.True(InternetHandler.Instance!.failed);
    }

    private TrackInstallsHandler Ping(string server = "http://track.test")
    {
        var o = new SceneObject("Ping");
        var ping = o.AddComponent<TrackInstallsHandler>();
        ping.TrackServer = server;
        ping.StartRoutine(ping.Initialize());
        _world.RunUntil(() => ping.isInitialized, 100);
        return ping;
    }

    [Fact]
    public void The_ping_counts_the_install_once()
    {
        // Must be set before Ping, because the identifier is part of the address and the fake
        // client counts requests by address.
        _world.Platform.PackageIdentifier = "com.quillon.testgame";
        const string url = "http://track.test/gamedownload/installcount.php?gamesid=com.quillon.testgame";
        _world.WebClient.Answer(url, "ok");

        Assert.True(Ping().isInitialized);
        Assert.Equal("Increased", _world.Runtime.Preferences.GetString("CountIncreasedOnInstall"));
        // The second component finds "Increased" in the preferences and sends nothing, so the
        // count below stays at 1.
        Ping();
        Assert.Equal(1, _world.WebClient.CountOf(url));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(500)]
    public void A_failing_ping_leaves_the_key_absent_so_the_next_start_tries_again(int status)
    {
        const string url = "http://track.test/gamedownload/installcount.php?gamesid=com.ramprider.game";
        // Zero is no HTTP status; it picks the transport error instead of an error answer.
        if (status == 0) _world.WebClient.Fail(url);
        else _world.WebClient.Answer(url, "error", status);
        using var log = new LogCapture();

        // The ping reports itself initialized even when it failed, so code waiting for it is not
        // held up.
        Assert.True(Ping().isInitialized);
        Assert.False(_world.Runtime.Preferences.HasKey("CountIncreasedOnInstall"));
        Assert.True(log.Contains("Download count couldn't be increased"));
        Ping();
        Assert.Equal(2, _world.WebClient.CountOf(url));
    }
}
