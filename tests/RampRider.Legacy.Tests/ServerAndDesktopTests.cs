/*
 * Runs the game's legacy services against a real PublisherServer and checks which document they
 * end up with and which reports reach the server. LoadFrom builds the services in a scene and
 * waits until a document has been applied; faults and recorded plug-in classes have to be set up
 * before it is called. The remaining tests need no server: they cover the document validator, the
 * gates that decide whether a link may be opened, and DesktopLegacyPlugin, which answers the older
 * plug-in calls on the desktop.
 */
using RampRider.Engine;
using RampRider.Engine.Net;
using RampRider.Engine.Plugins;
using RampRider.Game;
using RampRider.Host.Plugins;
using RampRider.PublisherServer;

namespace RampRider.Legacy.Tests;

/// <summary>The publisher server's XML routes under faults, its reports and validator, and the desktop's older plug-ins.</summary>
public sealed class ServerAndDesktopTests
{
    /// <summary>
    /// Returns the gameConfigs built inside the scene once documentSource is filled in, whichever
    /// of the sources supplied it. Callers record the two plug-in classes on the same runtime
    /// first, since the services may call them while loading.
    /// </summary>
    private static async Task<gameConfigs> LoadFrom(TestServer server, GameRuntime runtime)
    {
        // Assigned by the scene builder below; the wait condition reads it, so the scene has to be
        // loaded before the wait.
        gameConfigs configs = null!;
        runtime.Scenes.Register("Test", 0, _ =>
        {
            var settings = new RampRider.Content.ServicesSettings();
            // Points the services at the test server's own address before Build reads the
            // settings.
            settings.UsePublisher(server.BaseUrl);
            configs = RampRider.Content.Legacy.LegacyServices.Build(settings).GetComponent<gameConfigs>()!;
            configs.requestTimeout = 5f;
        });
        runtime.Scenes.Load("Test");
        await Task.Yield();
        // A source name appears once a document has been applied, so an empty one means that
        // loading is still going on.
        Assert.True(runtime.RunUntilAnswered(() => configs.documentSource.Length > 0, 2000), "no document was applied");
        return configs;
    }

    /// <summary>
    /// Each row breaks more of the chain. One fault on the main route, be it a 503, a dropped
    /// connection or a body of the wrong kind, leads to the backup; failing both routes leads to
    /// the packed copy.
    /// </summary>
    [Theory]
    [InlineData(null, "primary")]
    [InlineData("{\"route\":\"/legacy/allcomman.xml\",\"status\":503}", "backup")]
    [InlineData("{\"route\":\"/legacy/allcomman.xml\",\"drop\":true}", "backup")]
    [InlineData("{\"route\":\"/legacy/allcomman.xml\",\"notJson\":true}", "backup")]
    [InlineData("[{\"route\":\"/legacy/allcomman.xml\",\"status\":500},{\"route\":\"/legacy/backup/allcomman.xml\",\"drop\":true}]", "packed")]
    public async Task The_served_document_falls_back_under_the_server_s_faults(string? faults, string source)
    {
        // The server is declared before the engine and so is disposed after it, which keeps it
        // running for as long as the game can still send requests.
        await using var server = await TestServer.StartAsync();
        if (faults != null)
        {
            using var doc = System.Text.Json.JsonDocument.Parse(faults);
            // A single fault object is wrapped in a one-element array so that both shapes of test
            // data go through the same loop. The faults are added before LoadFrom, whose first
            // request already has to meet them.
            foreach (var f in doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Array ? doc.RootElement.EnumerateArray().ToArray() : [doc.RootElement])
                server.Host.Faults.Add(System.Text.Json.JsonSerializer.Deserialize<Fault>(f)!);
        }
        using var engine = new TestEngine();
        PluginRegistry.For(engine.Runtime).Record(LegacyPlugins.LegacyClass);
        PluginRegistry.For(engine.Runtime).Record(LegacyPlugins.MoreGamesClass);
        var configs = await LoadFrom(server, engine.Runtime);
        Assert.Equal(source, configs.documentSource);
        // Whatever the source, the menu's action list has to be filled in, so a fallback document
        // is really applied and not merely named.
        Assert.Contains(gameConfigs.ACTION_Admob, gameConfigs.MENUfs);
        // The served copy names this server in its addresses; the packed one the default publisher.
        Assert.StartsWith(source == "packed" ? "http://127.0.0.1:5080" : server.BaseUrl, gameConfigs.FBShareIcon, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Click_referrer_e_mail_and_analytics_reports_are_recorded()
    {
        await using var server = await TestServer.StartAsync();
        using var engine = new TestEngine();
        PluginRegistry.For(engine.Runtime).Record(LegacyPlugins.LegacyClass);
        PluginRegistry.For(engine.Runtime).Record(LegacyPlugins.MoreGamesClass);
        var configs = await LoadFrom(server, engine.Runtime);
        configs.clickstorePHP("com.quillon.citytaxi", "menuad");
        // The static mee is used here because LoadFrom returns the gameConfigs component alone; it
        // is set by the time a document has been applied.
        GameConfigs2015.mee!.myreferrer("partner_banner");
        GameConfigs2015.mee.OnEmail("rider@example.com");
        // The reports travel over HTTP while the game runs, so the test waits for the e-mail and
        // analytics reports to be recorded and for the referrer to be marked as sent before it
        // reads the lists.
        Assert.True(engine.Runtime.RunUntilAnswered(() => server.Host.Reports.OfKind("email").Count > 0 && Prefs.GetString("sentref") == "yes"
            && server.Host.Reports.OfKind("webanalytics").Count > 0, 2000));
        var click = Assert.Single(server.Host.Reports.OfKind("click"));
        Assert.Equal("com.quillon.citytaxi", click.Query["click_to"]);
        Assert.Equal("menuad", click.Query["click_type"]);
        var referrer = Assert.Single(server.Host.Reports.OfKind("referrer"));
        // "partner_banner" arrives as two query values, "partner" and "banner", next to the game's
        // own package name.
        Assert.Equal(("partner", "banner", "com.quillon.rampriderstunts"), (referrer.Query["download_from"], referrer.Query["d_type"], referrer.Query["download_to"]));
        Assert.Equal("1", server.Host.Reports.OfKind("email")[0].Query["gameno"]);
        Assert.Contains(server.Host.Reports.OfKind("webanalytics"), r => r.Query["t"] == "appview" && r.Query["tid"] == "UA-RAMPRIDER-1");
    }

    [Fact]
    public void Validate_passes_the_shipped_document_and_names_each_fault_with_its_line()
    {
        using var folder = new TempFolder("rr-validate");
        var good = folder.File("allcomman.xml");
        // The shipped document is copied and validated as it stands, so an edit to it that breaks
        // a rule fails here with a non-zero exit code.
        File.WriteAllText(good, File.ReadAllText(Path.Combine(PublisherServerHost.DefaultDocsDirectory, "legacy", "allcomman.xml")));
        using var clean = new StringWriter();
        Assert.Equal(0, Cli.Validate([good], clean));

        var bad = folder.File("bad.xml");
        // Every line holds its own fault: st has two fields where three are needed, gameversion is
        // a word, surprise is not a known element and promocode lacks its coins. Nodes such as
        // ratepopup are left out altogether. One run has to report them all, so validation may not
        // stop at the first.
        File.WriteAllText(bad, "<gameconfigs>\n  <g1 st=\"1_0\" />\n  <skip levelxmlversion=\"2\" gameversion=\"one\" isfullscreen=\"true\" lcaddelay=\"1\" lfaddelay=\"1\" />\n  <surprise />\n  <promocode code=\"X\" />\n</gameconfigs>\n");
        using var output = new StringWriter();
        Assert.Equal(1, Cli.Validate([bad], output));
        var text = output.ToString();
        Assert.Contains("bad.xml:2:", text, StringComparison.Ordinal);
        Assert.Contains("gameconfigs/g1/@st", text, StringComparison.Ordinal);
        Assert.Contains("bad.xml:3:", text, StringComparison.Ordinal);
        Assert.Contains("'one' is not a decimal number", text, StringComparison.Ordinal);
        Assert.Contains("bad.xml:4:4: error: gameconfigs/surprise: unknown element", text, StringComparison.Ordinal);
        Assert.Contains("missing the setting \"promocoins\"", text, StringComparison.Ordinal);
        Assert.Contains("missing the node 'ratepopup'", text, StringComparison.Ordinal);

        // A document type declaration is refused as such, so the entity that points at a local
        // file is never expanded into the document.
        File.WriteAllText(bad, "<!DOCTYPE gameconfigs [<!ENTITY x SYSTEM \"file:///etc/passwd\">]><gameconfigs>&x;</gameconfigs>");
        using var hostile = new StringWriter();
        Assert.Equal(1, Cli.Validate([bad], hostile));
        Assert.Contains("DTD", hostile.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The comma makes two recipients and bcc adds a hidden one, so both are refused. An escaped
    /// line break (%0A) is refused in the subject, where it could begin a new mail header, but
    /// passes in the body, where it is ordinary text. An empty address and other schemes fail as
    /// well.
    /// </summary>
    [Theory]
    [InlineData("mailto:support@ramprider.example?subject=Feedback%20Ramp&body=", true)]
    [InlineData("mailto:support@ramprider.example", true)]
    [InlineData("mailto:a@x.test,b@y.test", false)]
    [InlineData("mailto:support@ramprider.example?bcc=all@x.test", false)]
    [InlineData("mailto:support@ramprider.example?subject=Hi%0ABcc:%20all@x.test", false)]
    [InlineData("mailto:support@ramprider.example?subject=Hi&body=line%0Aline", true)]
    [InlineData("mailto:", false)]
    [InlineData("https://example.test/", false)]
    [InlineData("file:///etc/passwd", false)]
    public void Only_a_mail_link_to_one_address_passes_the_mail_gate(string url, bool allowed) =>
        Assert.Equal(allowed, RemoteAddress.MayOpenMail(url, out _));

    /// <summary>
    /// The same address passes the mail gate in the test above, so code that opens a mail link has
    /// to ask MayOpenMail and not MayOpen.
    /// </summary>
    [Fact]
    public void A_mailto_link_does_not_pass_the_ordinary_link_gate()
    {
        Assert.False(RemoteAddress.MayOpen("mailto:support@ramprider.example", out _));
    }

    /// <summary>
    /// Spaces become %20, "=" becomes %3D and a line break becomes %0A, so text from the game
    /// cannot add parameters to the link. No link is made for an empty address or for one written
    /// with a display name and angle brackets.
    /// </summary>
    [Theory]
    [InlineData("support@ramprider.example", "Feedback Ramp", "Levels=3_1\n.", "mailto:support@ramprider.example?subject=Feedback%20Ramp&body=Levels%3D3_1%0A.")]
    [InlineData("", "s", "b", null)]
    [InlineData("Support <support@ramprider.example>", "s", "b", null)]
    public void The_feedback_mail_becomes_one_escaped_mailto_link(string to, string subject, string body, string? expected)
    {
        var link = DesktopLegacyPlugin.MailLink(to, subject, body);
        Assert.Equal(expected, link);
        // Links are built and checked by separate code; this ties the two together, so that a
        // built link is never refused later.
        if (link != null) Assert.True(RemoteAddress.MayOpenMail(link, out _));
    }

    [Fact]
    public void The_desktop_plug_in_shows_an_interstitial_once_the_ad_network_has_one()
    {
        using var engine = new TestEngine();
        // A fill rate of 1 means that an ad request does not come back empty, and the short
        // latency keeps the wait below small.
        var desktop = new DesktopServices { Headless = true, AdLatency = 0.2f, AdFillRate = 1f, InterstitialCloseSeconds = 0.1f };
        var plugin = new DesktopLegacyPlugin(desktop);
        PluginRegistry.For(engine.Runtime).RegisterStatics(DesktopLegacyPlugin.ClassName, plugin);
        engine.LoadScene(_ => { });
        engine.Frames(1);
        // No ad has arrived after one frame, so the first request must answer NotShown.
        Assert.Equal(DesktopLegacyPlugin.NotShown, LegacyPlugins.LegacyText("SHOWADMOB"));
        // Half a second is well past the 0.2 latency, so an ad is ready when the next request is
        // made.
        Assert.True(engine.RunUntil(() => engine.Runtime.Time.RealSeconds > 0.5, 10_000));
        engine.Frames(2);
        Assert.Equal(DesktopLegacyPlugin.Shown, LegacyPlugins.LegacyText("SHOWADMOB"));
        Assert.True(plugin.IsShowing);
        // No frame runs between these calls, so the first ad is still on screen and a second
        // cannot open over it.
        Assert.Equal(DesktopLegacyPlugin.NotShown, LegacyPlugins.LegacyText("SHOWADMOB"));
        Assert.Equal("false", LegacyPlugins.LegacyText("isInstalled", "com.quillon.citytaxi"));
        Assert.Equal("no", LegacyPlugins.LegacyText("getEmailNow"));
    }
}

/// <summary>The desktop's stand-in for the store's install referrer.</summary>
public sealed class InstallReferrerSettingTests
{
    /// <summary>
    /// "&amp;", "=" and spaces have a meaning in a query string, where the referrer ends up, so
    /// they are refused; an empty value is accepted and leaves no referrer set.
    /// </summary>
    [Theory]
    [InlineData("partner_banner", true)]
    [InlineData("", true)]
    [InlineData("a&b=c", false)]
    [InlineData("x y", false)]
    public void The_referrer_setting_takes_a_plain_referrer_only(string value, bool taken)
    {
        var settings = new RampRider.Content.ServicesSettings();
        Assert.Equal(taken, settings.TrySet("InstallReferrer", value, out var error));
        // A refused value leaves the setting empty, and an error text is given exactly when the
        // value was refused.
        Assert.Equal(taken ? value : "", settings.InstallReferrer);
        Assert.Equal(taken, error.Length == 0);
    }

    [Fact]
    public void The_desktop_plug_in_reports_the_configured_referrer()
    {
        using var engine = new TestEngine();
        // The plug-in is registered under its class name before the call, because LegacyText finds
        // its target through the registry.
        PluginRegistry.For(engine.Runtime).RegisterStatics(DesktopLegacyPlugin.ClassName, new DesktopLegacyPlugin(new DesktopServices { Headless = true, InstallReferrer = "partner_banner" }));
        Assert.Equal("partner_banner", LegacyPlugins.LegacyText("getReferrernow"));
    }
}
