/*
 * Runs one AdCreatives fetch against a fake web client that answers two picture addresses, one
 * with a real picture and one with HTML, then checks which creatives were swapped and which stayed
 * packed.
 */
using RampRider.Engine.Net;
using RampRider.Host.Plugins;
using RampRider.PublisherServer;

namespace RampRider.Ads.Tests;

/// <summary>Where the ads' pictures come from: the publisher's folder, each missing one replaced by its packed picture.</summary>
public sealed class CreativeTests
{
    [Fact]
    public void Served_pictures_replace_the_packed_ones_and_a_missing_or_broken_one_keeps_its_packed_picture()
    {
        using var engine = new TestEngine();
        const string folder = "http://127.0.0.1:5321/pictures/ads/";
        var web = new FakeWebClient()
            .AnswerBytes(folder + "interstitial.png", PngWriter.Placeholder("interstitial", 96, 54))
            .Answer(folder + "video.png", "<html>not a picture</html>");
        Web.Use(engine.Runtime, web);
        var creatives = new AdCreatives();
        // Taken before the fetch, so that Assert.Same below can prove the broken answer left the
        // very same object in place.
        var packedVideo = creatives[AdCreatives.Kind.Video];
        creatives.Fetch(folder);
        engine.Frames(3);

        Assert.Equal(1, creatives.Served);
        var served = creatives[AdCreatives.Kind.Interstitial];
        Assert.Equal((96, 54), (served.Sprite!.Width, served.Sprite.Height));
        Assert.Equal("", served.Headline); // the served picture carries its own words
        Assert.Same(packedVideo, creatives[AdCreatives.Kind.Video]);
        Assert.NotEqual("", creatives[AdCreatives.Kind.Banner].Headline);
        // Three requests for two canned answers: the picture without an answer was still asked for
        // and did not count as served.
        Assert.Equal(3, web.Requests.Count);
    }
}
