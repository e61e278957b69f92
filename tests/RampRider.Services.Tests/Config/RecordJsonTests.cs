/*
 * Pins down how JSON text becomes configuration and save records, and how the records are written
 * back. Most tests parse a small literal through the Parse helper and look at single members,
 * while the refusals call BaseData.TryParse directly to see its error. The later tests compare
 * whole JSON texts, using ReferenceConfiguration as the expected content of both the writer's
 * output and the packed copies.
 */
using System.Text.Json;
using RampRider.Content;
using RampRider.Game;

namespace RampRider.Services.Tests;

public class RecordJsonTests
{
    private static T Parse<T>(string json) where T : class, new() => LoaderWorld.Parse<T>(json);

    /// <summary>
    /// Missing keys leave the members at the values they get on creation: lists and texts are empty
    /// rather than null, so the asserts can reach into nested records without null checks.
    /// </summary>
    [Fact]
    public void A_base_document_with_one_key_keeps_every_other_value_on_creation()
    {
        var b = Parse<BaseData>("""{"isalterAds":true}""");
        Assert.True(b.isalterAds);
        Assert.Equal(ADSHOWINGTYPE.ROTATIONAL, b.InterstitialAdsShowingType);
        Assert.Equal(ADSHOWINGTYPE.ROTATIONAL, b.RewardedAdsShowingType);
        Assert.Empty(b.MenuAds);
        Assert.Empty(b.InterstitialAds);
        Assert.Empty(b.RatePopUp.levelNumbers);
        Assert.Equal(0f, b.AdsDelay.AdToAdDelay);
        Assert.Equal(0f, b.AdsDelay.LevelFailedDelay);
        Assert.Equal("", b.version.armv7);
        Assert.Equal("", b.Promo.PromoCode);
        Assert.Equal(0, b.exitPageAdType);
    }

    [Fact]
    public void Enumerations_are_read_as_integers_in_lists_and_fields()
    {
        // The numbers are the enumeration values themselves: 0 and 8 read as QUILLON and NONE, 4
        // and 10 as IRONSOURCE and NEWREQUEST. Renumbering a member of ADS would change what
        // existing documents mean.
        var b = Parse<BaseData>("""{"MenuAds":[0,8],"InterstitialAdsShowingType":2,"RewardVideoAds":[4,10]}""");
        Assert.Equal([ADS.QUILLON, ADS.NONE], b.MenuAds);
        Assert.Equal(ADSHOWINGTYPE.BACKUP_ROTATIONAL, b.InterstitialAdsShowingType);
        Assert.Equal([ADS.IRONSOURCE, ADS.NEWREQUEST], b.RewardVideoAds);
        // A value outside the list is carried as it is; the scheduler decides what an unknown type does.
        Assert.Equal((ADSHOWINGTYPE)7, Parse<BaseData>("""{"RewardedAdsShowingType":7}""").RewardedAdsShowingType);
    }

    [Fact]
    public void Unknown_keys_are_ignored_at_every_level_and_case_matters()
    {
        // The wrongly cased keys come after the right ones and carry other values, so a reader
        // that ignored case and let the last key win would give false and 9 here instead of true
        // and 5.
        var b = Parse<BaseData>("""
            {"newFeature":{"deep":[1,{"x":null}]},"isalterAds":true,"IsAlterAds":false,
             "AdsDelay":{"AdToAdDelay":12.5,"extra":"x"},"Promo":{"PromoCoins":5,"promocoins":9}}
            """);
        Assert.True(b.isalterAds);
        Assert.Equal(12.5f, b.AdsDelay.AdToAdDelay);
        Assert.Equal(5, b.Promo.PromoCoins);
    }

    [Fact]
    public void A_common_document_without_the_slider_gives_an_empty_slider()
    {
        // MenuAd is present but has only one of its keys, so this covers defaults inside a partly
        // filled record as well as for records that are missing altogether.
        var c = Parse<CommonData>("""{"MoreGames":"com.quillon.citytaxi","MenuAd":{"excludeMenuAds":["a.b"]}}""");
        Assert.False(c.MiniMoreGames.isEnabled);
        Assert.Empty(c.MiniMoreGames.miniGamesPkg);
        Assert.Equal(0, c.MiniMoreGames.version);
        Assert.Equal("", c.MiniMoreGames.folderLocation);
        Assert.Equal(["a.b"], c.MenuAd.excludeMenuAds);
        Assert.Equal("", c.MenuAd.QuillonAd.PackageName);
        Assert.Equal("", c.GifAd.gameGifLink);
    }

    [Fact]
    public void Null_where_a_list_text_or_record_belongs_reads_as_empty()
    {
        var b = Parse<BaseData>("""{"MenuAds":null,"Promo":null,"version":{"armv7":null},"RatePopUp":{"levelNumbers":null}}""");
        Assert.Empty(b.MenuAds);
        Assert.NotNull(b.Promo);
        Assert.Equal("", b.Promo.PromoCode);
        Assert.Equal("", b.version.armv7);
        Assert.Empty(b.RatePopUp.levelNumbers);
        // A null inside a list becomes an empty text and keeps its place, so ["a",null] still has
        // two entries.
        var c = Parse<CommonData>("""{"MenuAd":{"excludeMenuAds":["a",null]},"ExitPage":null}""");
        Assert.Equal(["a", ""], c.MenuAd.excludeMenuAds);
        Assert.Equal("", c.ExitPage.Landscape_Link);
    }

    /// <summary>
    /// The cases run from no JSON at all, through valid JSON that is not an object, to objects with
    /// a value of the wrong kind, and end with syntax that a lenient reader might let pass.
    /// 3000000000 is refused because it is above the int maximum of 2147483647. A bare null is
    /// refused too, although null for a member inside a document is accepted.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("\"text\"")]
    [InlineData("<html><body>503 Service Unavailable</body></html>")]
    [InlineData("""{"isalterAds":"yes"}""")]
    [InlineData("""{"MenuAds":["ADMOB"]}""")]
    [InlineData("""{"MenuAds":[1.5]}""")]
    [InlineData("""{"BackupRotationalInterstitialAdsCount":3000000000}""")]
    [InlineData("""{"AdsDelay":[]}""")]
    [InlineData("""{"isalterAds":true""")]
    [InlineData("""{"isalterAds":true} trailing""")]
    [InlineData("""{"isalterAds":true,}""")]
    [InlineData("""{/*comment*/"isalterAds":true}""")]
    [InlineData("""{"AdsDelay":{"AdToAdDelay":"NaN"}}""")]
    [InlineData("""{"AdsDelay":{"AdToAdDelay":"30"}}""")]
    public void Text_that_is_not_a_base_document_fails_with_a_reason(string text)
    {
        Assert.False(BaseData.TryParse(text, out var data, out var error));
        Assert.Null(data);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Fact]
    public void The_reference_configuration_survives_a_round_trip_with_keys_in_member_order()
    {
        var common = ReferenceConfiguration.CreateCommonData();
        var @base = ReferenceConfiguration.CreateBaseData();
        var commonJson = common.ToJson();
        var baseJson = @base.ToJson();

        // Equal texts cover every member that is written, but a member skipped by both the writer
        // and the reader would go unnoticed. The single values checked below on the record read
        // back guard against that for some members.
        Assert.Equal(commonJson, Parse<CommonData>(commonJson).ToJson());
        Assert.Equal(baseJson, Parse<BaseData>(baseJson).ToJson());

        var again = Parse<BaseData>(baseJson);
        Assert.Equal([ADS.ADMOB, ADS.QUILLON], again.MenuAds);
        Assert.Equal([ADS.VUNGLE, ADS.UNITY, ADS.ADMOB], again.InterstitialAds);
        Assert.Equal(30f, again.AdsDelay.AdToAdDelay);
        Assert.Equal([3, 7, 10], again.RatePopUp.levelNumbers);
        Assert.Contains("&#10;", again.RatePopUp.message, StringComparison.Ordinal);
        Assert.Contains("&#10;", baseJson, StringComparison.Ordinal); // written as it is, not escaped

        using var doc = JsonDocument.Parse(baseJson);
        // Compares names as a sequence, so a missing, extra or moved key fails. The expected order
        // comes from RecordJson.FieldsOf, which means a new BaseData field needs no change here.
        Assert.Equal(RecordJson.FieldsOf(typeof(BaseData)).Select(f => f.Name), doc.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(1, doc.RootElement.GetProperty("InterstitialAdsShowingType").GetInt32());
    }

    [Fact]
    public void A_delay_that_is_not_a_number_is_written_without_throwing_but_never_read_back()
    {
        // Only the outcome is fixed: ToJson must return, and the text it returns must be refused.
        // The form in which NaN is written is left open.
        var json = new BaseData { AdsDelay = new AdsDelay { AdToAdDelay = float.NaN } }.ToJson();
        Assert.False(BaseData.TryParse(json, out _, out _));
    }

    [Fact]
    public void The_packed_copies_hold_the_reference_configuration()
    {
        // The packed text is parsed and written again before the comparison, so its spacing and
        // key order do not matter, only its values. A change to the reference values has to be
        // made in the packed text as well.
        Assert.Equal(ReferenceConfiguration.CreateCommonData().ToJson(), Parse<CommonData>(PackedConfig.CommonDataText).ToJson());
        Assert.Equal(ReferenceConfiguration.CreateBaseData().ToJson(), Parse<BaseData>(PackedConfig.BaseDataText).ToJson());
    }

    /// <summary>
    /// Absent, empty, and a list holding an empty text and characters outside ASCII. The first two
    /// must stay distinct.
    /// </summary>
    public static TheoryData<string[]?> GameLists => new() { null, Array.Empty<string>(), new[] { "com.a.b", "", "ünïcødé ✓" } };

    [Theory]
    [MemberData(nameof(GameLists))]
    public void The_save_record_keeps_an_absent_list_absent_in_its_json_form(string[]? games)
    {
        // Unlike the lists in the configuration records, where null reads as empty, a null
        // miniMoregames has to come back as null. The negative version shows that the sign
        // survives too.
        var record = new GameData { isRated = true, miniMoregames = games?.ToList(), miniMoregamesVersion = -3 };
        var back = Parse<GameData>(record.ToJson());
        Assert.True(back.isRated);
        Assert.False(back.isPromoCodeApplied);
        Assert.Equal(-3, back.miniMoregamesVersion);
        Assert.Equal(games, back.miniMoregames?.ToArray());
    }
}
