using RampRider.Game;
using RampRider.PublisherServer;

namespace RampRider.Integration.Tests;

public sealed class SlowServerTests
{
    [Fact]
    public async Task A_server_sending_a_byte_a_second_holds_start_up_only_for_the_network_budget()
    {
        await using var live = await LiveStartup.StartAsync();
        live.Server.Faults.Add(new Fault { Route = "/config/*", BytesPerSecond = 1 });
        live.Settings.StartupNetworkSeconds = 1f;
        live.Begin();

        // Each document would wait its own 20 s time-out in turn; the budget is shared and a few frames of margin suffice.
        Assert.True(live.RunUntil(() => ServerDataHandler.Instance?.isInitilized == true, (int)((1f + 1f) * 60) + 60));
        Assert.True(live.Facade.isInternetAvailable);
        // The packed copies took over: their menu ads start with the interstitial.
        Assert.Equal(ADS.ADMOB, ServerDataHandler.Instance!.BaseData!.MenuAds[0]);
        Assert.NotEmpty(ServerDataHandler.Instance.CommonData!.MenuAd.excludeMenuAds);
    }
}
