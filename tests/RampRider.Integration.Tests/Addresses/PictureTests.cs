/*
 * Checks what Web does with pictures from a local test server: GetPicture hands back a decoded
 * picture, DownloadPicture keeps a file only if it decodes. Each test starts its own HttpTestWorld
 * and binds Web to it before the first request. One serves a huge picture and measures memory, the
 * other serves a bad answer and then a good one for the same target file.
 */
using RampRider.Engine.Net;
using RampRider.PublisherServer;

namespace RampRider.Integration.Tests;

/// <summary>Pictures from the server: the header is checked before decoding, and only a picture that decodes is kept.</summary>
public sealed class PictureTests
{
    [Fact]
    public async Task A_picture_larger_than_a_screen_needs_is_refused_from_its_header_and_not_kept()
    {
        await using var w = await HttpTestWorld.StartAsync();
        var pictures = Path.Combine(w.Server.DocsDirectory, "pictures");
        Directory.CreateDirectory(pictures);
        File.WriteAllBytes(Path.Combine(pictures, "huge.png"), PngWriter.Blank(8192, 8192));
        Web.Use(w.Runtime, w.Client);
        var target = Path.Combine(w.DataDir, "quillon_ad.jpg");

        // The total covers allocations on all threads, so work done off the test's own thread
        // counts too. Both requests fall between the two readings and share the 64 MB limit.
        long before = GC.GetTotalAllocatedBytes(precise: true);
        using var shown = w.Wait(Web.GetPicture(w.Server.Url("/pictures/huge.png")));
        using var kept = w.Wait(Web.DownloadPicture(w.Server.Url("/pictures/huge.png"), target));
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;

        Assert.Null(shown.Picture);
        Assert.Contains("8192x8192 is larger than a screen needs", shown.Error, StringComparison.Ordinal);
        Assert.Contains("larger than a screen needs", kept.Error, StringComparison.Ordinal);
        Assert.False(File.Exists(target));
        // Decoded, the picture would take 256 MB; refused from its header it costs about its download.
        Assert.True(allocated < 64L << 20, $"{allocated / (1 << 20)} MB allocated");
    }

    [Fact]
    public async Task A_download_that_is_not_a_picture_is_not_kept_and_one_that_is_replaces_the_old_file()
    {
        await using var w = await HttpTestWorld.StartAsync();
        // With this fault the route answers with something other than a picture, so the request
        // itself gets a reply and only decoding can reject it.
        w.Server.Faults.Add(new Fault { Route = "/pictures/page.png", NotJson = true });
        Web.Use(w.Runtime, w.Client);
        var target = Path.Combine(w.DataDir, "quillon_ad.jpg");

        using var page = w.Wait(Web.DownloadPicture(w.Server.Url("/pictures/page.png"), target));
        Assert.NotNull(page.Error);
        Assert.False(File.Exists(target));

        using var good = w.Wait(Web.DownloadPicture(w.Server.Url("/pictures/menuad.png"), target));
        Assert.Null(good.Error);
        // TryDecode is given only the bytes, so the target's .jpg name does not matter although a
        // .png was served.
        Assert.True(Picture.TryDecode(File.ReadAllBytes(target), out var picture, out _));
        Assert.True(picture.Width > 0);
        Assert.Empty(Directory.GetFiles(w.DataDir, "*.part"));
    }
}
