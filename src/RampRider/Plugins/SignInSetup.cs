using RampRider.Content;
using RampRider.Engine;
using RampRider.Engine.Plugins;
using RampRider.Game;

namespace RampRider.Host.Plugins;

/// <summary>Gives the game its account sign-in and game-services client on the desktop: both talk to the publisher's server.</summary>
public static class SignInSetup
{
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(15) };
    private static readonly FollowingBrowser StandInBrowser = new();

    public static DesktopAccountSignIn Install(GameRuntime runtime, ServicesSettings settings, bool headless)
    {
        var platform = PluginRegistry.For(runtime).Platform;
        Func<string, Task> browser;
        if (headless)
        {
            // No one to click through a browser: a stand-in follows the authorize redirect itself.
            browser = StandInBrowser.Open;
        }
        else
        {
            // The player's own browser, through the same address gate as every other link.
            browser = url =>
            {
                runtime.Post(() => platform.OpenUrl(url));
                return Task.CompletedTask;
            };
        }
        var accounts = new DesktopAccountSignIn(settings.TrackServer, runtime.DataDirectory, browser, Http);
        var system = SignInSystem.Ensure(runtime);
        system.Accounts = accounts;
        system.Games = new DesktopGameServices(settings.TrackServer, runtime.DataDirectory, accounts, Http);
        return accounts;
    }
}
