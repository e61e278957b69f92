/*
 * Serves a chosen answer, or a chosen failure, at the primary and backup addresses of a
 * LegacyWorld and checks which source's settings end up applied. The order under test is primary,
 * then backup, then the packed copy, then the built-in defaults. Each test builds its world with
 * start: false, sets the answers, and only then calls Settle, which runs frames until the log says
 * that a document was applied or that none was usable. The documentSource field and the promo code
 * then tell which document won, and the log lines tell why the others lost.
 */
using RampRider.Engine;
using RampRider.Game;

namespace RampRider.Legacy.Tests;

/// <summary>Where the settings come from when the primary address, the backup or both fail in each way.</summary>
public sealed class FallbackTests
{
    /// <summary>
    /// Neither mpad nor skip is closed before the root's end tag, so the parser fails on mismatched
    /// tags.
    /// </summary>
    private const string Damaged = "<gameconfigs><mpad need=\"true\"><skip></gameconfigs>";
    /// <summary>
    /// The entity is harmless and the text is well-formed, so the DTD itself is the only ground for
    /// refusing it.
    /// </summary>
    private const string WithDtd = "<?xml version=\"1.0\"?><!DOCTYPE gameconfigs [<!ENTITY a \"x\">]><gameconfigs>&a;</gameconfigs>";
    private const string WrongRoot = "<configs><g1 st=\"0_0_1\"/></configs>";
    /// <summary>
    /// The root is right but holds g7 only, while the settings look for g1, so this fails one step
    /// later than WrongRoot.
    /// </summary>
    private const string NoGameNode = "<gameconfigs><g7 st=\"0_0_1\"/></gameconfigs>";

    /// <summary>
    /// Each row pairs a key that Break understands with a piece of text that the log line must
    /// contain. A new row needs a matching case in Break, because a key without one leaves the
    /// address with no answer set.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "network", "Cannot connect" },
        { "500", "500" },
        { "404", "404" },
        { "damaged", "not well-formed XML" },
        { "dtd", "DTD" },
        { "wrongroot", "root element is 'configs'" },
        { "nogame", "no node 'gameconfigs/g1'" },
        { "empty", "the document is empty" },
    };

    private static void Break(LegacyWorld w, string url, string fault)
    {
        switch (fault)
        {
            case "network": w.WebClient.Fail(url, "Cannot connect to destination host"); break;
            case "500": w.WebClient.Answer(url, "<html>oops</html>", 500); break;
            case "404": w.WebClient.Answer(url, "", 404); break;
            case "damaged": w.WebClient.Answer(url, Damaged); break;
            case "dtd": w.WebClient.Answer(url, WithDtd); break;
            case "wrongroot": w.WebClient.Answer(url, WrongRoot); break;
            case "nogame": w.WebClient.Answer(url, NoGameNode); break;
            case "empty": w.WebClient.Answer(url, ""); break;
        }
    }

    [Fact]
    public void A_good_primary_document_is_applied_and_the_backup_is_never_asked()
    {
        // No frame has run yet when the world is returned, so the answer below is in place before
        // Settle lets the settings ask for it.
        using var w = new LegacyWorld(start: false);
        w.WebClient.Answer(LegacyWorld.Primary, LegacyWorld.With("promocode", "code", "FROMPRIMARY"));
        w.Settle();
        Assert.Equal("primary", w.Configs.documentSource);
        Assert.Equal("FROMPRIMARY", w.Promo.PromoCode);
        Assert.Equal(0, w.WebClient.CountOf(LegacyWorld.Backup));
        Assert.Single(w.Legacy.CallsOf("SetIDsToJar"));
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_failing_primary_falls_back_to_the_backup_with_a_line_naming_the_fault(string fault, string named)
    {
        using var w = new LegacyWorld(start: false);
        Break(w, LegacyWorld.Primary, fault);
        w.WebClient.Answer(LegacyWorld.Backup, LegacyWorld.With("promocode", "code", "FROMBACKUP"));
        w.Settle();
        Assert.Equal("backup", w.Configs.documentSource);
        Assert.Equal("FROMBACKUP", w.Promo.PromoCode);
        // One single line must carry the level, the address and the fault. Separate lines that
        // each hold one of them would not pass.
        Assert.Contains(w.Log.Lines, l => l.Level >= LogLevel.Warning && l.Text.Contains(LegacyWorld.Primary, StringComparison.Ordinal) && l.Text.Contains(named, StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void When_both_addresses_fail_the_packed_copy_is_applied(string fault, string named)
    {
        using var w = new LegacyWorld(start: false);
        // The primary fails in the same way in every row. Only the backup's fault varies, which is
        // why the log check below looks for the backup address.
        Break(w, LegacyWorld.Primary, "network");
        Break(w, LegacyWorld.Backup, fault);
        w.Settle();
        Assert.Equal("packed", w.Configs.documentSource);
        Assert.Equal("RIDE2015", w.Promo.PromoCode);
        Assert.Contains(gameConfigs.ACTION_Admob, gameConfigs.MENUfs);
        Assert.Contains(w.Log.Lines, l => l.Text.Contains(LegacyWorld.Backup, StringComparison.Ordinal) && l.Text.Contains(named, StringComparison.Ordinal));
    }

    /// <summary>
    /// An empty string is not null, so LegacyWorld still registers it as the packed text; null
    /// would leave the shipped copy in use.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(Damaged)]
    public void Without_a_usable_packed_copy_the_defaults_stay_and_no_page_has_actions(string packed)
    {
        using var w = new LegacyWorld(packed: packed, start: false);
        w.Settle();
        Assert.Equal("", w.Configs.documentSource);
        Assert.Null(w.Configs.xmlDoc);
        Assert.Empty(gameConfigs.MENUfs);
        Assert.Empty(gameConfigs.INGAMEfs);
        Assert.Equal(90, w.Configs.AdmobTimer);
        Assert.Equal(1.3f, gameConfigs.LcAdDelay);
        Assert.True(w.Log.Contains("no usable XML document"));
        // A page then does nothing but its messages: no interstitial is asked for.
        w.Configs.runActions(gameConfigs.MENU_page, 1);
        Assert.Equal(0, w.Legacy.Count("SHOWADMOB"));
    }

    [Fact]
    public void A_missing_packed_copy_is_told_by_a_toast_and_start_up_goes_on()
    {
        // The configure callback runs while the scene is being built, so the wrong resource name
        // is set before the first frame. The primary still answers, which shows that the missing
        // copy alone does not stop start-up.
        using var w = new LegacyWorld(configure: c => c.xmlNameInResouse = "nosuchcopy", start: false);
        w.WebClient.Answer(LegacyWorld.Primary, LegacyWorld.Document);
        w.Settle();
        Assert.Contains("Check: Not Found nosuchcopy XML in Resource", w.ToastsOf(w.Legacy, "showUnityMsg"));
        Assert.Equal("primary", w.Configs.documentSource);
    }

    [Fact]
    public void The_first_run_reports_the_install_once_and_names_unset_developer_settings()
    {
        // These values count as "not mentioned" and each brings its own toast. The id of 0 is also
        // replaced, and reads 1 after Settle.
        using var w = new LegacyWorld(configure: c =>
        {
            c.gameName = "yourgamename";
            c.gameXML_ID = 0;
            c.adMobID = "admobid";
            c.testingBuild = true;
        }, start: false);
        w.WebClient.Answer(LegacyWorld.Primary, LegacyWorld.Document);
        w.Settle();
        var toasts = w.ToastsOf(w.Legacy, "showUnityMsg");
        Assert.Contains("Check: Game name Not mentioned..", toasts);
        Assert.Contains("Check: Its Only For Testing, Not a Release Build, All Ads are ON", toasts);
        Assert.Contains("Check: Xml ID not Mentioned.", toasts);
        Assert.Contains("Check: Admob ID not Mentioned.", toasts);
        Assert.Equal(1, w.Configs.gameXML_ID);
        // LegacyWorld answers this address with "ok" in its constructor, so the report succeeds,
        // is sent once and leaves the "firsttimeinstall" mark.
        Assert.Equal(1, w.WebClient.CountOf(LegacyWorld.Server + "/gamedownload/installcount.php?gamesid=com.quillon.rampriderstunts"));
        Assert.Equal("true", Prefs.GetString("firsttimeinstall"));
    }
}
