/*
 * Checks where the loader takes its two configuration records from: the server when online, the
 * packed copy when the server gives nothing usable, and the values on creation when that fails
 * too. Each test builds a LoaderWorld, sets the web answers or damages the assets folder, and only
 * then calls Load, because the loader reads its sources during that call. The results are read
 * from Loader, Facade, Log and the list of requests. The last two tests call static methods of
 * ServerDataHandler for the list rewriting and the file address.
 */
using RampRider.Game;

namespace RampRider.Services.Tests;

public class ServerDataHandlerTests
{
    /// <summary>
    /// The tests recognise this document by exitPageAdType 2 and a delay of 12. InterstitialAds
    /// holds three sources and RewardVideoAds none, so a rewrite that changed a list's length would
    /// show.
    /// </summary>
    private const string ServerBase = """{"MenuAds":[8],"InterstitialAds":[3,1,2],"RewardVideoAds":[],"AdsDelay":{"AdToAdDelay":12},"exitPageAdType":2}""";
    private const string ServerCommon = """{"MoreGames":"from.the.server","MiniMoreGames":{"isEnabled":true,"version":4}}""";

    [Fact]
    public void Offline_both_records_come_from_the_packed_copies_and_the_server_is_not_asked()
    {
        using var w = new LoaderWorld(online: false);
        Assert.True(w.Load());

        // The common record is compared as a whole, the base record only by members the loader
        // leaves alone, since its interstitial and reward lists are rewritten after reading.
        Assert.Equal(LoaderWorld.PackedCommon().ToJson(), w.Loader.CommonData!.ToJson());
        Assert.Equal(LoaderWorld.PackedBase().MenuAds, w.Loader.BaseData!.MenuAds);
        // Only http addresses are ruled out, because the packed copies have file addresses of
        // their own.
        Assert.DoesNotContain(w.WebClient.Requests, u => u.StartsWith("http", StringComparison.Ordinal));
        // The packed interstitial list is VUNGLE, UNITY, ADMOB; each entry is replaced and the
        // length of three stays.
        Assert.Equal([ADS.IRONSOURCE, ADS.IRONSOURCE, ADS.IRONSOURCE], w.Loader.BaseData.InterstitialAds);
        Assert.Equal([ADS.IRONSOURCE, ADS.IRONSOURCE, ADS.IRONSOURCE], w.Loader.BaseData.RewardVideoAds);
        // The facade receives AdToAdDelay from whichever base record was chosen: 30 from the
        // packed copy here, 12 from the server document in the online test.
        Assert.Equal(30f, w.Facade.lastShown);
    }

    [Fact]
    public void Online_both_records_come_from_the_server_and_the_lists_are_normalised_keeping_their_lengths()
    {
        using var w = new LoaderWorld(online: true);
        w.WebClient.Answer(LoaderWorld.CommonUrl, ServerCommon).Answer(LoaderWorld.BaseUrl, ServerBase);
        Assert.True(w.Load());

        Assert.Equal("from.the.server", w.Loader.CommonData!.MoreGames);
        Assert.Equal(4, w.Loader.CommonData.MiniMoreGames.version);
        var b = w.Loader.BaseData!;
        // MenuAds came as [8], which is NONE, and is not rewritten, while [3,1,2] in
        // InterstitialAds becomes three times IRONSOURCE.
        Assert.Equal([ADS.NONE], b.MenuAds);
        Assert.Equal([ADS.IRONSOURCE, ADS.IRONSOURCE, ADS.IRONSOURCE], b.InterstitialAds);
        Assert.Empty(b.RewardVideoAds);
        Assert.Equal(12f, w.Facade.lastShown);
        Assert.True(w.Loader.isInitilized);
        Assert.Equal(1, w.WebClient.CountOf(LoaderWorld.CommonUrl));
        Assert.Equal(1, w.WebClient.CountOf(LoaderWorld.BaseUrl));
    }

    /// <summary>
    /// The two documents are fetched and replaced independently, so one failing address must not
    /// push the other record back to its packed copy.
    /// </summary>
    [Fact]
    public void A_failing_common_address_falls_back_to_its_packed_copy_while_the_base_comes_from_the_server()
    {
        using var w = new LoaderWorld(online: true);
        w.WebClient.Fail(LoaderWorld.CommonUrl).Answer(LoaderWorld.BaseUrl, ServerBase);
        Assert.True(w.Load());

        Assert.Equal(LoaderWorld.PackedCommon().ToJson(), w.Loader.CommonData!.ToJson());
        Assert.Equal(2, w.Loader.BaseData!.exitPageAdType);
        Assert.True(w.Log.Contains("common document not downloaded"));
    }

    [Fact]
    public void The_server_down_gives_both_packed_copies()
    {
        using var w = new LoaderWorld(online: true); // no answers set: every address is a network error
        Assert.True(w.Load());
        Assert.Equal(LoaderWorld.PackedCommon().ToJson(), w.Loader.CommonData!.ToJson());
        Assert.Equal(LoaderWorld.PackedBase().exitPageAdType, w.Loader.BaseData!.exitPageAdType);
        Assert.Equal(LoaderWorld.PackedBase().MenuAds, w.Loader.BaseData.MenuAds);
    }

    /// <summary>
    /// The body decides and the status does not: a 500 with a valid document is used, while a 200
    /// with a login page, an enumeration written as text or an empty body leads to the packed copy.
    /// </summary>
    [Theory]
    [InlineData(500, ServerBase, true)]                                  // an error status is parsed like any other text
    [InlineData(404, "<html><body>Not Found</body></html>", false)]      // ... and an error page is not a document
    [InlineData(200, "<html><body>Sign in to the network</body></html>", false)]
    [InlineData(200, """{"MenuAds":["ADMOB"]}""", false)]
    [InlineData(200, "", false)]
    public void A_base_answer_is_used_only_when_it_is_a_document_whatever_its_status(int status, string body, bool fromServer)
    {
        using var w = new LoaderWorld(online: true);
        w.WebClient.Answer(LoaderWorld.CommonUrl, ServerCommon).AnswerBytes(LoaderWorld.BaseUrl, System.Text.Encoding.UTF8.GetBytes(body), status);
        Assert.True(w.Load());
        Assert.Equal(fromServer ? 2 : LoaderWorld.PackedBase().exitPageAdType, w.Loader.BaseData!.exitPageAdType);
        Assert.Equal("from.the.server", w.Loader.CommonData!.MoreGames);
        // The log line shows that the answer was received and refused, which the packed value
        // alone would not prove.
        if (!fromServer) Assert.True(w.Log.Contains("is not a document"));
    }

    [Fact]
    public void With_neither_server_nor_package_the_records_take_their_values_on_creation_and_the_facade_is_still_told()
    {
        // Online with no answers set makes every request a network error, and deleting the folder
        // before Load removes the packed copies as well, so both sources are gone.
        using var w = new LoaderWorld(online: true);
        Directory.Delete(w.AssetsDir, true);
        Assert.True(w.Load());

        Assert.NotNull(w.Loader.CommonData);
        Assert.Equal("", w.Loader.CommonData!.MoreGames);
        Assert.Equal(ADSHOWINGTYPE.ROTATIONAL, w.Loader.BaseData!.InterstitialAdsShowingType);
        Assert.Empty(w.Loader.BaseData.MenuAds);
        Assert.Equal(0f, w.Facade.lastShown);
        Assert.True(w.Log.Contains("packed base document 'BaseData' not read"));
        Assert.True(w.Log.Contains("no base document from the server or the package"));
    }

    [Fact]
    public void A_packed_copy_that_is_not_a_document_leaves_its_record_as_it_was()
    {
        // The file has to be overwritten before Load. Only the common copy is damaged, and the
        // base record must still be read from its own.
        using var w = new LoaderWorld(online: false);
        File.WriteAllText(Path.Combine(w.AssetsDir, "CommonData.txt"), "{ not json");
        Assert.True(w.Load());
        Assert.Equal("", w.Loader.CommonData!.MoreGames);
        Assert.True(w.Log.Contains("packed common document 'CommonData' is not a document"));
        Assert.Equal(LoaderWorld.PackedBase().exitPageAdType, w.Loader.BaseData!.exitPageAdType);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_exit_web_page_is_preloaded_only_when_online(bool online)
    {
        // The bridge is what records native calls, so Native can be used only in a world made with
        // it. The base address gets no answer, which does not matter here because the link is in
        // the common document.
        using var w = new LoaderWorld(online, withBridge: true);
        w.WebClient.Answer(LoaderWorld.CommonUrl, """{"ExitPage":{"Landscape_Link":"http://publisher.test/exit/index.html"}}""");
        Assert.True(w.Load());
        var calls = w.Native!.CallsOf("showWebView");
        if (!online)
        {
            Assert.Empty(calls);
            return;
        }
        var call = Assert.Single(calls);
        Assert.Equal("http://publisher.test/exit/index.html", call.Args[0]);
    }

    [Fact]
    public void The_configuration_is_loaded_once_per_run()
    {
        using var w = new LoaderWorld(online: true);
        w.WebClient.Answer(LoaderWorld.CommonUrl, ServerCommon).Answer(LoaderWorld.BaseUrl, ServerBase);
        Assert.True(w.Load());
        // Changing the answer after the first load makes a second download visible in two ways:
        // exitPageAdType would turn from 2 to 1, and the request count would reach 2.
        w.WebClient.Answer(LoaderWorld.BaseUrl, """{"exitPageAdType":1}""");
        w.Loader.StartRoutine(w.Loader.LoadServerData());
        w.Runtime.Run(10);
        Assert.Equal(2, w.Loader.BaseData!.exitPageAdType);
        Assert.Equal(1, w.WebClient.CountOf(LoaderWorld.BaseUrl));
    }

    /// <summary>
    /// The values given do not matter, only how many there are: even 0, NONE (8) and the undefined
    /// 99 become 4, which is IRONSOURCE, and an empty list stays empty.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 1, 2 }, new[] { 4, 4, 4 })]
    [InlineData(new int[0], new int[0])]
    [InlineData(new[] { 0, 8, 99 }, new[] { 4, 4, 4 })]
    public void Every_interstitial_and_reward_source_becomes_the_mediation_network(int[] given, int[] expected)
    {
        // Each member gets a list of its own, so rewriting the interstitial or reward list in
        // place cannot reach MenuAds through a shared one.
        var b = new BaseData
        {
            InterstitialAds = given.Select(v => (ADS)v).ToList(),
            RewardVideoAds = given.Select(v => (ADS)v).ToList(),
            MenuAds = given.Select(v => (ADS)v).ToList(),
        };
        ServerDataHandler.NormaliseAdSources(b);
        Assert.Equal(expected.Select(v => (ADS)v), b.InterstitialAds);
        Assert.Equal(expected.Select(v => (ADS)v), b.RewardVideoAds);
        Assert.Equal(given.Select(v => (ADS)v), b.MenuAds); // the menu list keeps its meaning
    }

    [Fact]
    public void The_packed_copy_address_is_a_file_address_in_the_assets_folder()
    {
        // PackageCopyAddress is static, yet its result lies in this world's assets folder, so the
        // world has to exist before the call.
        using var w = new LoaderWorld(online: false);
        var address = ServerDataHandler.PackageCopyAddress("BaseData");
        Assert.StartsWith("file://", address, StringComparison.Ordinal);
        Assert.Equal(Path.Combine(w.AssetsDir, "BaseData.txt"), new Uri(address).LocalPath);
        // A file name is a name, never a path out of the assets folder.
        Assert.Equal(Path.Combine(w.AssetsDir, "passwd.txt"), new Uri(ServerDataHandler.PackageCopyAddress("../../etc/passwd")).LocalPath);
    }
}
