/*
 * Runs the configuration loader against an in-process publisher server and checks, for the common
 * and the base document separately, whether the served or the packed copy was used. The served
 * values differ from the packed ones, so exitPageAdType (1 when served) and MoreGames show the
 * source. A test starts its own ServerLoaderWorld, adds faults or changes the facade's addresses
 * where needed, and then calls Load, which steps frames until the loader has finished.
 */
using RampRider.Content;
using RampRider.Game;
using RampRider.PublisherServer;

namespace RampRider.Integration.Tests;

public class LoaderAgainstServerTests
{
    /// <summary>
    /// Read from the packed text itself, so the tests follow a change to it. The packed value must
    /// stay different from the served 1, or the fallback checks would prove nothing.
    /// </summary>
    private static int PackedExitType => RecordJsonOf<BaseData>(PackedConfig.BaseDataText).exitPageAdType;
    private static string PackedMoreGames => RecordJsonOf<CommonData>(PackedConfig.CommonDataText).MoreGames;

    /// <summary>
    /// The parser's error becomes the assertion message, so a broken packed document shows up as
    /// such and not as a failed fallback.
    /// </summary>
    private static T RecordJsonOf<T>(string json) where T : class, new()
    {
        Assert.True(RecordJson.TryParse<T>(json, out var r, out var e), e);
        return r;
    }

    [Fact]
    public async Task Without_faults_both_documents_come_from_the_server_with_its_address_filled_in()
    {
        await using var w = await ServerLoaderWorld.StartAsync();
        Assert.True(w.Load());
        Assert.Equal("served.by.server", w.Loader.CommonData!.MoreGames);
        // ServedCommon holds "{server}/exit/index.html"; the server puts its own address in place
        // of the mark.
        Assert.Equal(w.Server.Url("/exit/index.html"), w.Loader.CommonData.ExitPage.Landscape_Link);
        var b = w.Loader.BaseData!;
        Assert.Equal(1, b.exitPageAdType);
        // The served lists are [8], [3,1,2] and [1,2]. Read back, 8 becomes ADS.NONE and the other
        // numbers ADS.IRONSOURCE, with the length of each list kept.
        Assert.Equal([ADS.NONE], b.MenuAds);
        Assert.Equal([ADS.IRONSOURCE, ADS.IRONSOURCE, ADS.IRONSOURCE], b.InterstitialAds);
        Assert.Equal([ADS.IRONSOURCE, ADS.IRONSOURCE], b.RewardVideoAds);
        // 17 is the served AdToAdDelay, which has to reach the facade as lastShown.
        Assert.Equal(17f, w.Facade.lastShown);
    }

    // The request time-out is wall time: "slower" is three times over it, "in time" far inside it, so neither
    // depends on how busy the machine is.
    public static TheoryData<string, Fault, float, bool> Faults => new()
    {
        { "dropped connection", new Fault { Route = "/config/base.json", Drop = true }, 20f, false },
        { "HTML error page with 503", new Fault { Route = "/config/base.json", Status = 503 }, 20f, false },
        { "HTML page with 200", new Fault { Route = "/config/base.json", NotJson = true }, 20f, false },
        { "slower than the time-out", new Fault { Route = "/config/base.json", DelayMs = 3000 }, 1f, false },
        { "slow but in time", new Fault { Route = "/config/base.json", DelayMs = 300 }, 20f, true },
    };

    /// <summary>
    /// The fault touches the base route only, so fromServer speaks of the base record, while the
    /// common one must be the served one in each row.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public async Task A_fault_on_the_base_document_falls_back_to_its_packed_copy_and_leaves_the_common_one_alone(string what, Fault fault, float timeout, bool fromServer)
    {
        await using var w = await ServerLoaderWorld.StartAsync();
        w.Server.Faults.Add(fault);
        // Load must return true in the failing rows too: a lost document may not keep the loader
        // from finishing.
        Assert.True(w.Load(requestTimeout: timeout), what);
        Assert.Equal(fromServer ? 1 : PackedExitType, w.Loader.BaseData!.exitPageAdType);
        Assert.Equal("served.by.server", w.Loader.CommonData!.MoreGames);
        // Holds for the served and the packed lists alike, so it says nothing about the source.
        Assert.All(w.Loader.BaseData.InterstitialAds, a => Assert.Equal(ADS.IRONSOURCE, a));
    }

    [Fact]
    public async Task A_dropped_common_document_alone_falls_back_while_the_base_comes_from_the_server()
    {
        await using var w = await ServerLoaderWorld.StartAsync();
        w.Server.Faults.Add(new Fault { Route = "/config/common.json", Drop = true });
        Assert.True(w.Load());
        Assert.Equal(PackedMoreGames, w.Loader.CommonData!.MoreGames);
        Assert.Equal(1, w.Loader.BaseData!.exitPageAdType);
        // The fallback has to leave a line in the log, as the records alone would not tell a
        // maintainer why the packed copy is in use.
        Assert.True(w.Log.Contains("common document not downloaded"));
    }

    [Fact]
    public async Task A_server_that_drops_every_document_request_gives_both_packed_copies()
    {
        await using var w = await ServerLoaderWorld.StartAsync();
        // The wildcard covers both document routes with one fault.
        w.Server.Faults.Add(new Fault { Route = "/config/*", Drop = true });
        Assert.True(w.Load());
        Assert.Equal(PackedMoreGames, w.Loader.CommonData!.MoreGames);
        Assert.Equal(PackedExitType, w.Loader.BaseData!.exitPageAdType);
    }

    [Fact]
    public async Task Nothing_listening_on_the_port_gives_both_packed_copies()
    {
        await using var w = await ServerLoaderWorld.StartAsync();
        int closed = HttpTestWorld.ClosedPort();
        // Replaces the addresses the world has set, before Load uses them. Here the connection
        // itself is refused, while a dropped request does reach the server first.
        w.Facade.CommonDataURL = $"http://127.0.0.1:{closed}/config/common.json";
        w.Facade.BaseDataURL = $"http://127.0.0.1:{closed}/config/base.json";
        Assert.True(w.Load());
        Assert.Equal(PackedMoreGames, w.Loader.CommonData!.MoreGames);
        Assert.Equal(PackedExitType, w.Loader.BaseData!.exitPageAdType);
        Assert.True(w.Log.Contains("base document not downloaded"));
    }
}
