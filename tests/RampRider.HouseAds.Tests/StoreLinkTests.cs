/*
 * Checks how ServicesSetup.StoreWebPage turns a market link into a web page by filling the page or
 * search pattern held in ServicesSettings. The patterns come from the defaults, from UsePublisher
 * or from TrySet, and the tests read them back through the conversion.
 */
using RampRider.Content;
using RampRider.Host.Plugins;

namespace RampRider.HouseAds.Tests;

/// <summary>Store links lead to the publisher's web store pages, from the settings' address patterns.</summary>
public sealed class StoreLinkTests
{
    /// <summary>
    /// The search text is escaped for a query, so the colon becomes %3A and the space %20. A link
    /// that is not a market link gives null.
    /// </summary>
    [Theory]
    [InlineData("market://details?id=com.quillon.citytaxi", "http://127.0.0.1:5080/store/details?id=com.quillon.citytaxi")]
    [InlineData("market://search?q=pub:Quillon Games", "http://127.0.0.1:5080/store/search?q=pub%3AQuillon%20Games")]
    [InlineData("https://example.test/page", null)]
    public void A_store_link_becomes_the_publishers_web_store_page(string link, string? page)
    {
        var s = new ServicesSettings();
        Assert.Equal(page, ServicesSetup.StoreWebPage(link, s.StorePageURL, s.StoreSearchURL));
    }

    [Fact]
    public void The_store_page_patterns_follow_the_publisher_and_take_only_web_addresses()
    {
        var s = new ServicesSettings();
        // The address ends in a slash, yet the page built from it must have only one slash before
        // "store".
        s.UsePublisher("http://127.0.0.1:6000/");
        Assert.Equal("http://127.0.0.1:6000/store/details?id=a.b", ServicesSetup.StoreWebPage("market://details?id=a.b", s.StorePageURL, s.StoreSearchURL));
        Assert.False(s.TrySet(nameof(ServicesSettings.StorePageURL), "file:///etc/{id}", out _));
        Assert.True(s.TrySet(nameof(ServicesSettings.StorePageURL), "https://store.test/app/{id}", out _));
        Assert.Equal("https://store.test/app/a.b", ServicesSetup.StoreWebPage("market://details?id=a.b", s.StorePageURL, s.StoreSearchURL));
    }
}
