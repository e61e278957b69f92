/*
 * Checks how service settings are put together and handed to the game. Load starts from the
 * defaults and lays the settings file, the publisher address and single options over them in that
 * order, and a bad file or value is logged while the default stays. The last test follows settings
 * through Install into the platform and the components of the first scene.
 */
using RampRider.Content;
using RampRider.Engine;
using RampRider.Game;

namespace RampRider.Services.Tests;

public sealed class ServicesSettingsTests : IDisposable
{
    private readonly TempFolder _dir = new("rr-settings");

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Load reads the file when it is called, so a test writes it first.
    /// </summary>
    private void WriteFile(string json) => File.WriteAllText(Path.Combine(_dir, ServicesSettings.FileName), json);

    [Fact]
    public void The_file_then_the_publisher_then_single_options_override_the_defaults()
    {
        WriteFile("""{ "VersionName": "2.1", "TrackServer": "https://track.example/", "IsPortrait": true, "CommonDataURL": "https://files.example/c.json" }""");
        // The four sources overlap on purpose. CommonDataURL and TrackServer are in the file but
        // the publisher replaces them, and BaseDataURL comes from the publisher but the single
        // option replaces it. VersionName and IsPortrait have no later source, so the file's
        // values stay.
        var s = ServicesSettings.Load(_dir, "http://127.0.0.1:6000/", new Dictionary<string, string>
        {
            ["BaseDataURL"] = "http://other.example/b.json",
            ["bike"] = "2", // someone else's setting: not ours to judge
        });

        Assert.Equal("2.1", s.VersionName);
        Assert.True(s.IsPortrait);
        Assert.Equal("http://127.0.0.1:6000/config/common.json", s.CommonDataURL);
        Assert.Equal("http://other.example/b.json", s.BaseDataURL);
        Assert.Equal("http://127.0.0.1:6000/time", s.DateTimeURL);
        Assert.Equal("http://127.0.0.1:6000/probe", s.ProbeURL);
        // The publisher was given with a slash at the end; it is dropped here and not doubled in
        // the addresses above.
        Assert.Equal("http://127.0.0.1:6000", s.TrackServer);
    }

    [Fact]
    public void The_file_takes_the_ad_network_and_start_up_budget_settings_the_readme_lists()
    {
        WriteFile("""{ "AdFillRate": 0.25, "AdLatency": 0, "StartupNetworkSeconds": 2.5 }""");
        using var log = new LogCapture();
        // Options arrive as text, so "3" must be converted to a number before it replaces the
        // file's 0.
        var s = ServicesSettings.Load(_dir, null, new Dictionary<string, string> { ["AdLatency"] = "3" });
        Assert.Equal(0.25f, s.AdFillRate);
        Assert.Equal(3f, s.AdLatency); // the command line over the file
        Assert.Equal(2.5f, s.StartupNetworkSeconds);
        // An unknown name in the file is logged as an error, so an empty log shows that these
        // three names are recognised.
        Assert.Empty(log.Lines);
        // The defaults ask nothing outside the machine.
        Assert.StartsWith(ServicesSettings.DefaultPublisher, new ServicesSettings().ProbeURL, StringComparison.Ordinal);
    }

    /// <summary>
    /// The cases are a number out of range, a wrong type, text that is not JSON, JSON that is not
    /// an object, an address that is not a web address, an identifier with query characters, a word
    /// for a boolean, and an unknown name. The identifier matters because the install ping puts it
    /// into a query string, where "&amp;" would begin another parameter.
    /// </summary>
    [Theory]
    [InlineData("""{ "AdFillRate": 1.5 }""")]
    [InlineData("""{ "StartupNetworkSeconds": "soon" }""")]
    [InlineData("not json at all")]
    [InlineData("[1, 2]")]
    [InlineData("""{ "CommonDataURL": "file:///etc/passwd" }""")]
    [InlineData("""{ "PackageIdentifier": "a&b=c" }""")]
    [InlineData("""{ "IsPortrait": "sometimes" }""")]
    [InlineData("""{ "Unknown": 1 }""")]
    public void A_bad_file_or_value_is_logged_and_the_default_kept(string json)
    {
        WriteFile(json);
        using var log = new LogCapture();
        var s = ServicesSettings.Load(_dir, null, null);
        var d = new ServicesSettings();
        Assert.Equal(d.CommonDataURL, s.CommonDataURL);
        Assert.Equal(d.PackageIdentifier, s.PackageIdentifier);
        Assert.Equal(d.IsPortrait, s.IsPortrait);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Installing_gives_the_platform_the_identity_and_the_first_scene_the_addresses()
    {
        using var world = new ServicesWorld();
        var s = new ServicesSettings { PackageIdentifier = "com.quillon.x", VersionName = "3.0", ProductName = "X", ProbeTimeout = 4f };
        s.UsePublisher("http://127.0.0.1:7000");
        // Install comes before the scene loads, and the asserts run with no frame stepped, so the
        // addresses must be in place as soon as Load returns.
        s.Install(world.Runtime);
        world.Runtime.Scenes.Register(SampleScene.Name, 0, SampleScene.Build);
        world.Runtime.Scenes.Load(SampleScene.Name);

        Assert.Equal("com.quillon.x", world.Platform.PackageIdentifier);
        Assert.Equal("3.0", world.Platform.VersionName);
        Assert.Equal("http://127.0.0.1:7000/time", GameConstants_Quillon.DATE_TIME_URL);
        Assert.Equal("http://127.0.0.1:7000/config/base.json", PluginManager.Instance!.BaseDataURL);
        Assert.Equal(4f, InternetHandler.Instance!.timeOut);
        Assert.Equal("http://127.0.0.1:7000", TrackInstallsHandler.Instance!.TrackServer);
        // The facade lives in the Kept scene and not in SampleScene, so it outlasts the change to
        // the next scene.
        Assert.Same(world.Runtime.Scenes.Kept, PluginManager.Instance.SceneObject.Scene);
    }
}
