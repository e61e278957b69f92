/*
 * Checks that addresses coming from outside are held to http and https wherever they are used: in
 * Web requests, in redirects, in links opened on the platform and in a whole start-up. The first
 * three tests start an HttpTestWorld and bind the static Web class to its runtime and client
 * before making a request. The last one starts the game with edited server documents and judges it
 * by its log and data folder.
 */
using System.Text.RegularExpressions;
using RampRider.Engine;
using RampRider.Engine.Net;
using RampRider.Engine.Plugins;
using RampRider.Game;
using RampRider.PublisherServer;

namespace RampRider.Integration.Tests;

/// <summary>Addresses from remote documents and servers: only http and https are fetched, followed or opened.</summary>
public sealed class AddressGateTests
{
    /// <summary>
    /// None of these has an http or https scheme: there are other schemes, a bare path and an empty
    /// address.
    /// </summary>
    public static TheoryData<string> Refused => new()
    {
        "file:///etc/passwd",
        "file:///dev/zero",
        "ftp://127.0.0.1/menuad.png",
        "data:image/png;base64,iVBORw0KGgo=",
        "javascript:alert(1)",
        "/etc/passwd",
        "",
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task An_address_that_is_not_http_or_https_is_refused_at_once_and_nothing_is_read_or_kept(string url)
    {
        await using var w = await HttpTestWorld.StartAsync();
        Web.Use(w.Runtime, w.Client);
        var target = Path.Combine(w.DataDir, "quillon_ad.jpg");
        using var text = Web.GetText(url);
        using var picture = Web.DownloadPicture(url, target);
        // A single frame is stepped, so the refusal must be settled at once and cannot come from a
        // time-out.
        w.Runtime.Step(1f / 60f);
        foreach (var r in new[] { text, picture })
        {
            Assert.True(r.IsDone && r.IsNetworkError, url);
            Assert.StartsWith("Refused address", r.Error, StringComparison.Ordinal);
            Assert.Empty(r.Bytes);
        }
        Assert.False(File.Exists(target));

        var platform = PluginRegistry.For(w.Runtime).Platform;
        // OpenUrl takes a separate path from the web requests, so it is checked on its own through
        // the list of opened addresses.
        platform.OpenUrl(url);
        Assert.Empty(platform.OpenedUrls);
    }

    [Fact]
    public async Task A_packed_copy_is_still_read_but_no_other_local_file()
    {
        await using var w = await HttpTestWorld.StartAsync();
        Web.Use(w.Runtime, w.Client);
        using var packed = w.Wait(Web.GetText(ServerDataHandler.PackageCopyAddress(ServerDataHandler.DefaultBaseDataFileName)));
        Assert.Null(packed.Error);
        Assert.Contains("MenuAds", packed.Text, StringComparison.Ordinal);
        // A link that climbs out of the assets folder is not a packed copy.
        using var outside = w.Wait(Web.GetText(AppPackage.AssetUrl("BaseData.txt").Replace("/assets/BaseData.txt", "/assets/../RampRider.Engine.dll", StringComparison.Ordinal)));
        // The changed address still begins like a packed copy and only the ".." leads out of the
        // assets folder, so looking at the start of the address alone would let it through.
        Assert.StartsWith("Refused address", outside.Error, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Redirects_are_followed_to_http_only_and_a_few_times_at_most()
    {
        await using var w = await HttpTestWorld.StartAsync();
        // The server fills in {server} with its own address, so /r/loop leads back to itself
        // without end and /r/to-config leads to a real document.
        w.Server.Faults.Add(new Fault { Route = "/r/to-file", RedirectTo = "file:///etc/passwd" });
        w.Server.Faults.Add(new Fault { Route = "/r/loop", RedirectTo = "{server}/r/loop" });
        w.Server.Faults.Add(new Fault { Route = "/r/to-config", RedirectTo = "{server}/config/base.json" });
        Web.Use(w.Runtime, w.Client);

        using var toFile = w.Wait(Web.GetText(w.Server.Url("/r/to-file")));
        Assert.True(toFile.IsNetworkError);
        Assert.StartsWith("Refused redirect", toFile.Error, StringComparison.Ordinal);
        // A Unix password file contains "root:", so this would show that the file had been read
        // despite the error.
        Assert.DoesNotContain("root:", toFile.Text, StringComparison.Ordinal);

        using var loop = w.Wait(Web.GetText(w.Server.Url("/r/loop")));
        Assert.StartsWith("Too many redirects", loop.Error, StringComparison.Ordinal);

        using var followed = w.Wait(Web.GetText(w.Server.Url("/r/to-config")));
        Assert.Null(followed.Error);
        // Parsing as base data shows that the body is the redirect's target and not the redirect
        // answer itself.
        Assert.True(BaseData.TryParse(followed.Text, out _, out _));
    }

    [Fact]
    public async Task Start_up_with_local_file_links_in_the_documents_reads_none_and_moves_on()
    {
        // The file exists and can be read, so a refusal must come from the address rule and not
        // from a missing file.
        using var secret = new TempFolder("rr-secret");
        var secretFile = secret.File("secret.txt");
        File.WriteAllText(secretFile, "not for the game");
        string secretUrl = new Uri(secretFile).AbsoluteUri;
        // The first function edits the base document, the second the common one. The MenuAds
        // pattern runs to the first closing bracket, so "MenuAds": [3, 1] becomes "MenuAds": [0],
        // which would not work for nested lists.
        await using var live = await LiveStartup.StartAsync(
            b => Regex.Replace(Regex.Replace(b, "\"MenuAds\"\\s*:\\s*\\[[^\\]]*\\]", "\"MenuAds\": [0]"),
                "\"gameLink\"\\s*:\\s*\"[^\"]*\"", "\"gameLink\": \"file:///etc/passwd\""),
            c => c.Replace("{server}/pictures/menuad.png", secretUrl, StringComparison.Ordinal)
                  .Replace("{server}/exit/index.html", "file:///dev/zero", StringComparison.Ordinal));
        // Capture starts before Begin so that no early refusal is missed.
        using var log = new LogCapture();
        live.Begin();

        Assert.True(live.RunUntil(() => live.HandedOver, 600));
        // Refusals may be logged after the hand-over, so the test runs on until two have appeared.
        Assert.True(live.RunUntil(() => log.Lines.Count(l => l.Text.StartsWith("Refused", StringComparison.Ordinal)) >= 2, 60));
        Assert.False(File.Exists(Path.Combine(live.DataDir, QuillonAdHandler_Quillon.PictureFileName)));
        Assert.Null(live.Facade.gameExitTexture);
        Assert.Contains(log.Lines, l => l.Text.Contains(secretUrl, StringComparison.Ordinal) && l.Text.StartsWith("Refused", StringComparison.Ordinal));
    }
}
