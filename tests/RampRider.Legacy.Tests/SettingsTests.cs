/*
 * Checks how LegacyConfig turns the XML document into settings, and what the game does with them
 * once applied. Most tests change one attribute of a good document with LegacyWorld.With, pass the
 * text through Read and look at Usable, Problems and the value itself; Value turns any setting
 * into text so that one theory can cover them all. A bad value is listed in Problems and costs
 * that setting alone, whereas a bad g1/st makes the whole document unusable. The last three tests
 * load a document through LegacyWorld and look at the resulting game state.
 */
using System.Globalization;
using RampRider.Game;

namespace RampRider.Legacy.Tests;

/// <summary>Every setting of the document, read from a good value and refused (with the setting named) for a bad one.</summary>
public sealed class SettingsTests
{
    /// <summary>
    /// The XML has to parse before the settings can be judged; if it does not, the test stops here
    /// with the loader's error as its message.
    /// </summary>
    private static LegacyConfig Read(string text)
    {
        Assert.True(LegacyXml.TryLoad(text, out var doc, out var error), error);
        return LegacyConfig.Read(doc, 1);
    }

    /// <summary>
    /// Looks a setting up by "node/attribute" and returns it as text, or null where the config
    /// holds no value. Numbers are written in the invariant culture, so 2.25 keeps its point on a
    /// machine that uses a decimal comma. Lists are joined, with "-" for a game that has no
    /// download coins. An unknown name throws, so a mistyped row cannot pass unnoticed.
    /// </summary>
    private static string? Value(LegacyConfig c, string setting) => setting switch
    {
        "mpad/need" => c.MenuAdNeed.ToString(),
        "mpad/img1" => c.MenuAdImgPortrait,
        "mpad/img2" => c.MenuAdImgLandscape,
        "mpad/linkto" => c.MenuAdLink,
        "g1/st" => string.Join("|", c.St),
        "g1/adtoaddelay" => c.AdToAdDelay?.ToString(CultureInfo.InvariantCulture),
        "skip/levelxmlversion" => c.LevelXmlVersion,
        "skip/gameversion" => c.GameVersion,
        "skip/isfullscreen" => c.IsFullScreen?.ToString(),
        "skip/lcaddelay" => c.LcAdDelay?.ToString(CultureInfo.InvariantCulture),
        "skip/lfaddelay" => c.LfAdDelay?.ToString(CultureInfo.InvariantCulture),
        "skip/adonReward" => c.AdOnReward,
        "skip/subcribeon" => c.SubscribeOn == null ? null : string.Join(",", c.SubscribeOn),
        "shareLink/urlFB" => c.ShareUrlFB,
        "shareLink/urlICON" => c.ShareUrlIcon,
        "promocode/code" => c.PromoCode,
        "promocode/promocoins" => c.PromoCoins,
        "mg1/exitlinkto" => c.ExitLinkPortrait,
        "mg2/exitlinkto" => c.ExitLinkLandscape,
        "DownLoadFreegame/FreegameImg" => c.FreegameImg,
        "DownLoadFreegame/FreegameLink" => c.FreegameLink,
        "moregamepngs/FolderLocation" => c.MoreGamesFolder,
        "moregame/packageID" => string.Join(",", c.MoreGames.Select(g => g.PackageId)),
        "moregame/downloadcoins" => string.Join(",", c.MoreGames.Select(g => g.DownloadCoins?.ToString(CultureInfo.InvariantCulture) ?? "-")),
        "ratepopup/levelNums" => string.Join(",", c.RateLevels),
        "ratepopup/ratecoins" => c.RateCoins?.ToString(CultureInfo.InvariantCulture),
        "ratepopup/ratemsg" => c.RateMsg,
        "MainMoreGames/linkto" => c.MainMoreGamesLink,
        "sharepopup/levelNums" => string.Join(",", c.ShareLevels),
        "sharepopup/sharecoins" => c.ShareCoins?.ToString(CultureInfo.InvariantCulture),
        "sharepopup/sharemsg" => c.ShareMsg,
        "gamepngs/FolderLocation" => c.GamePngsFolder,
        "newgame/packageID" => string.Join(",", c.NewGames),
        "exitpopupimg/linkto" => c.ExitPopupLink,
        "exitpopupimg/img" => c.ExitPopupImg,
        _ => throw new ArgumentException("no such setting " + setting),
    };

    /// <summary>
    /// Some rows show rules that are easy to miss. For mpad/need, "yes" reads as False without
    /// being a problem. A lone "4" in skip/subcribeon gives no list at all, while a lone "6" in
    /// ratepopup/levelNums gives a list of one, and the repeated 4 in "2_4_4" is kept. For the
    /// repeated moregame and newgame nodes the first is changed and the others keep their values,
    /// hence "250,-,500".
    /// </summary>
    [Theory]
    [InlineData("mpad/need", "true", "True")]
    [InlineData("mpad/need", "yes", "False")]
    [InlineData("mpad/img1", "https://cdn.test/a.png", "https://cdn.test/a.png")]
    [InlineData("mpad/img2", "http://cdn.test/b.png", "http://cdn.test/b.png")]
    [InlineData("mpad/linkto", "market://details?id=com.a.b", "market://details?id=com.a.b")]
    [InlineData("g1/st", "1_0_13a", "1|0|13a")]
    [InlineData("g1/adtoaddelay", "45", "45")]
    [InlineData("skip/levelxmlversion", "7", "7")]
    [InlineData("skip/gameversion", "2.5", "2.5")]
    [InlineData("skip/isfullscreen", "false", "False")]
    [InlineData("skip/lcaddelay", "2.25", "2.25")]
    [InlineData("skip/lfaddelay", "0", "0")]
    [InlineData("skip/adonReward", "no", "no")]
    [InlineData("skip/subcribeon", "3_9", "3,9")]
    [InlineData("skip/subcribeon", "4", null)]
    [InlineData("shareLink/urlFB", "https://www.facebook.com/x", "https://www.facebook.com/x")]
    [InlineData("shareLink/urlICON", "https://cdn.test/icon.png", "https://cdn.test/icon.png")]
    [InlineData("promocode/code", "SPRING", "SPRING")]
    [InlineData("promocode/promocoins", "2500", "2500")]
    [InlineData("mg1/exitlinkto", "https://exit.test/p", "https://exit.test/p")]
    [InlineData("mg2/exitlinkto", "https://exit.test/l", "https://exit.test/l")]
    [InlineData("DownLoadFreegame/FreegameImg", "https://cdn.test/f.png", "https://cdn.test/f.png")]
    [InlineData("DownLoadFreegame/FreegameLink", "market://details?id=com.f.g", "market://details?id=com.f.g")]
    [InlineData("moregamepngs/FolderLocation", "https://cdn.test/mg/", "https://cdn.test/mg/")]
    [InlineData("moregame/packageID", "com.quillon.bus", "com.quillon.bus,com.quillon.offroadjeep,com.quillon.cargoplane")]
    [InlineData("moregame/downloadcoins", "250", "250,-,500")]
    [InlineData("ratepopup/levelNums", "2_4_4", "2,4,4")]
    [InlineData("ratepopup/levelNums", "6", "6")]
    [InlineData("ratepopup/ratecoins", "150", "150")]
    [InlineData("ratepopup/ratemsg", "Rate!", "Rate!")]
    [InlineData("MainMoreGames/linkto", "https://store.test/pub", "https://store.test/pub")]
    [InlineData("sharepopup/levelNums", "1_2", "1,2")]
    [InlineData("sharepopup/sharecoins", "75", "75")]
    [InlineData("sharepopup/sharemsg", "Share!", "Share!")]
    [InlineData("gamepngs/FolderLocation", "https://cdn.test/new/", "https://cdn.test/new/")]
    [InlineData("newgame/packageID", "com.quillon.boat", "com.quillon.boat,com.quillon.monstertruck")]
    [InlineData("exitpopupimg/linkto", "https://exit.test/go", "https://exit.test/go")]
    [InlineData("exitpopupimg/img", "https://exit.test/e.png", "https://exit.test/e.png")]
    public void A_good_value_is_read(string setting, string value, string? expected)
    {
        // Setting names hold one slash: the node's name stands before it and the attribute's after
        // it.
        var (node, attribute) = (setting.Split('/')[0], setting.Split('/')[1]);
        var c = Read(LegacyWorld.With(node, attribute, value));
        Assert.True(c.Usable, c.Refusal);
        // An empty problem list matters as much as the value, because a setting can be read and
        // still be complained about.
        Assert.Empty(c.Problems);
        Assert.Equal(expected, Value(c, setting));
    }

    /// <summary>
    /// Addresses fail for a scheme that is not allowed or for having none, as with "icon.png" and
    /// "//cdn.test/f.png". A market link is good for linkto but not for a picture. Numbers must be
    /// plain: "1,5", "1 000", "5e3" and "NaN" are refused, and so is 200.5 where whole coins are
    /// expected. One bad entry, as in "3_x", is enough to report a list.
    /// </summary>
    [Theory]
    [InlineData("mpad/img1", "file:///etc/passwd")]
    [InlineData("mpad/linkto", "javascript:alert(1)")]
    [InlineData("g1/adtoaddelay", "ninety")]
    [InlineData("skip/gameversion", "v2")]
    [InlineData("skip/lcaddelay", "1,5")]
    [InlineData("skip/lfaddelay", "NaN")]
    [InlineData("skip/subcribeon", "3_x")]
    [InlineData("shareLink/urlFB", "ftp://fb.test/")]
    [InlineData("shareLink/urlICON", "icon.png")]
    [InlineData("promocode/promocoins", "lots")]
    [InlineData("mg1/exitlinkto", "file:///tmp/exit.html")]
    [InlineData("DownLoadFreegame/FreegameImg", "//cdn.test/f.png")]
    [InlineData("moregamepngs/FolderLocation", "C:\\pictures\\")]
    [InlineData("moregame/packageID", "com.evil/../x")]
    [InlineData("moregame/downloadcoins", "5e3")]
    [InlineData("ratepopup/levelNums", "3_-1")]
    [InlineData("ratepopup/ratecoins", "200.5")]
    [InlineData("MainMoreGames/linkto", "intent://x")]
    [InlineData("sharepopup/sharecoins", "1 000")]
    [InlineData("gamepngs/FolderLocation", "data:text/plain,x")]
    [InlineData("newgame/packageID", "com quillon")]
    [InlineData("exitpopupimg/img", "market://details?id=x")]
    public void A_bad_value_is_named_and_the_setting_is_not_taken(string setting, string value)
    {
        var (node, attribute) = (setting.Split('/')[0], setting.Split('/')[1]);
        var c = Read(LegacyWorld.With(node, attribute, value));
        // One bad value does not cost the rest of the document, so the config stays usable.
        Assert.True(c.Usable, c.Refusal);
        Assert.Contains(c.Problems, p => p.Contains(attribute, StringComparison.Ordinal));
        // The setting may fall back to null or, for repeated nodes, keep the other entries; what
        // it may not do is carry the refused text.
        Assert.DoesNotContain(value, Value(c, setting) ?? "", StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("mpad", "need")]
    [InlineData("skip", "levelxmlversion")]
    [InlineData("skip", "lcaddelay")]
    [InlineData("shareLink", "urlFB")]
    [InlineData("promocode", "code")]
    [InlineData("ratepopup", "ratemsg")]
    [InlineData("MainMoreGames", "linkto")]
    [InlineData("sharepopup", "levelNums")]
    [InlineData("exitpopupimg", "img")]
    public void A_missing_required_setting_is_named(string node, string attribute)
    {
        // Passing null to With removes the attribute, which is different from leaving it empty.
        var c = Read(LegacyWorld.With(node, attribute, null));
        Assert.True(c.Usable);
        // Node and attribute both have to appear in one message, since names such as linkto and
        // levelNums occur in several nodes.
        Assert.Contains(c.Problems, p => p.Contains(node, StringComparison.Ordinal) && p.Contains(attribute, StringComparison.Ordinal));
    }

    /// <summary>
    /// The st value needs three fields, as in "1_0_13a". Here "0_0" has two and the empty text has
    /// none, so the document is refused as a whole and Refusal says why.
    /// </summary>
    [Theory]
    [InlineData("0_0")]
    [InlineData("")]
    public void An_st_without_three_fields_refuses_the_document(string st)
    {
        var c = Read(LegacyWorld.With("g1", "st", st));
        Assert.False(c.Usable);
        Assert.Contains("st", c.Refusal, StringComparison.Ordinal);
    }

    /// <summary>
    /// The next ad is asked for 15 before the timer runs out: 60 gives 45, and 15 gives exactly 0.
    /// A delay of 10 would give -5 and uses 1 instead. An empty or unreadable delay counts as 90,
    /// hence 75. The time of the last ad starts at minus the delay.
    /// </summary>
    [Theory]
    [InlineData("10", 10, 1, -1f)]
    [InlineData("60", 60, 45, -60f)]
    [InlineData("15", 15, 0, -15f)]
    [InlineData("", 90, 75, -90f)]
    [InlineData("ninety", 90, 75, -90f)]
    public void The_ad_delay_sets_the_timer_and_when_the_next_ad_is_asked_for(string delay, int timer, int requestAt, float shownAt)
    {
        using var w = new LegacyWorld(start: false);
        w.WebClient.Answer(LegacyWorld.Primary, LegacyWorld.With("g1", "adtoaddelay", delay));
        w.Settle();
        // Confirms that the numbers come from the changed document; a bad delay must not make the
        // game fall back to another source.
        Assert.Equal("primary", w.Configs.documentSource);
        Assert.Equal(timer, w.Configs.AdmobTimer);
        Assert.Equal(requestAt, w.Configs.requestAt);
        Assert.Equal(shownAt, w.Configs.adshowenAt);
    }

    [Fact]
    public void Applying_a_document_sets_the_class_wide_settings_and_the_lists()
    {
        using var w = new LegacyWorld(start: false);
        var text = LegacyWorld.With("skip", "lcaddelay", "2.5");
        // Passing the text so far as the last argument adds this change to the earlier one;
        // without it, With would begin again from the standard document.
        text = LegacyWorld.With("skip", "lfaddelay", "0.4", text);
        text = LegacyWorld.With("skip", "levelxmlversion", "9", text);
        w.WebClient.Answer(LegacyWorld.Primary, text);
        int updates = 0, skips = 0;
        // The handlers are attached before Settle because both events are raised while the
        // document is being applied.
        GameConfigs2015.UpdateXMLEvent += () => updates++;
        GameConfigs2015.CheckSkipLevelEvent += () => skips++;
        w.Settle();
        Assert.Equal(2.5f, gameConfigs.LcAdDelay);
        Assert.Equal(0.4f, gameConfigs.LfAdDelay);
        Assert.Equal("1.0", gameConfigs.playStoreVersion);
        Assert.True(w.Configs.isFullScreen);
        Assert.Equal("https://www.facebook.com/rampriderstunts", gameConfigs.FBShareURL);
        Assert.Equal([5, 12, 20], w.Configs.SubscribePopupInThisLevels);
        // The new level data version is saved, so the next start can compare against it.
        Assert.Equal("9", RampRider.Engine.Prefs.GetString("XMLVersionNew"));
        // Each event is raised once for one applied document, so listeners do not repeat their
        // work.
        Assert.Equal((1, 1), (updates, skips));
        Assert.Equal([3, 8, 15], GameConfigs2015.RateLevels_ex);
        Assert.Equal([5, 12], GameConfigs2015.ShareLevels_ex);
        Assert.Equal((200, 300), (GameConfigs2015.Coins_rate, GameConfigs2015.Coins_Share));
        // The three games are divided between two lists: cargoplane goes with its 500 coins to the
        // free cash games, and the other two go to the pictures checked below.
        Assert.Equal(["com.quillon.cargoplane"], GameConfigs2015.FreeCashGames);
        Assert.Equal([500], GameConfigs2015.FreeCashCoins);
        // A picture's address is the folder followed by the last part of the package name, so
        // com.quillon.citytaxi becomes citytaxi.jpg.
        Assert.Equal([LegacyWorld.Server + "/pictures/moregames/citytaxi.jpg", LegacyWorld.Server + "/pictures/moregames/offroadjeep.jpg"], GameConfigs2015.allMoregamesImgData);
        Assert.Equal("market://details?id=com.quillon.citytaxi", GameConfigs2015.allMoregamesLinkData[0]);
        Assert.Equal("market://search?q=pub:Quillon+Games", gameConfigs.MoreAdClickLink);
        Assert.Equal(LegacyWorld.Server + "/exit/index.html", ParvekMoreGames.ExitPageURL);
        var preload = Assert.Single(w.MoreGames.CallsOf("showWebView"));
        // The exit page is loaded ahead without being shown, and that happens once.
        Assert.Equal("justloaddontshow", preload.Args[2]);
        Assert.Equal("false", RampRider.Engine.Prefs.GetString("rated"));
    }

    [Fact]
    public void The_same_level_data_version_raises_no_update()
    {
        using var w = new LegacyWorld(start: false);
        // Stores the standard document's own version before it is loaded. Equal versions raise no
        // event, in contrast to the test above, where nothing was stored and the document said 9.
        RampRider.Engine.Prefs.SetString("XMLVersionNew", "3");
        w.WebClient.Answer(LegacyWorld.Primary, LegacyWorld.Document);
        int updates = 0;
        GameConfigs2015.UpdateXMLEvent += () => updates++;
        w.Settle();
        Assert.Equal(0, updates);
    }
}
