/*
 * Checks that a page report reaches analytics, social and attribution in that order, that
 * attribution starts once, and that component faults go to the crash reporter up to a cap. The
 * tests run on an EngagementWorld, whose recorders stand in for the plug-ins. Its Start clears
 * only the native recorder, so the others still hold the calls made during start-up.
 */
using RampRider.Game;

namespace RampRider.Engagement.Tests;

public sealed class AnalyticsTests
{
    [Fact]
    public void A_page_goes_to_the_three_sinks_in_order_with_the_attribution_value_maps()
    {
        using var w = new EngagementWorld().Start();
        var order = new List<string>();
        // Each recorder knows only its own calls, so the callbacks write to one shared list to
        // make the order across the three visible.
        w.Analytics.Answers("logEvent", _ => { order.Add("analytics"); return null; });
        w.Social.Answers("logEvent", _ => { order.Add("social"); return null; });
        w.Attribution.Answers("trackEvent", _ => { order.Add("attribution"); return null; });

        w.Facade.SetReachedPage(AnalyticsHandler_Quillon.Page.LF_page);
        w.Facade.SetReachedPage("New_RatePop_later_Button_Clicked");
        w.Facade.SetReachedPage(AnalyticsHandler_Quillon.Page.LC_page, 12);

        Assert.Equal(["analytics", "social", "attribution", "analytics", "social", "attribution", "analytics", "social", "attribution"], order);
        Assert.Equal(["LF_page", "New_RatePop_later_Button_Clicked", "LC_page"], w.Analytics.CallsOf("logEvent").Select(c => c.Args[0]));
        Assert.Equal(12, w.Social.CallsOf("logEvent")[2].Args[1]);
        // The attribution map has the page name as its key. Its value is "Quillon" when no value
        // was given, and otherwise the number as text: 12 stays a number for social but becomes
        // "12" here.
        var maps = w.Attribution.CallsOf("trackEvent").Select(c => (c.Args[0], (IReadOnlyDictionary<string, string>)c.Args[1]!)).ToArray();
        Assert.Equal(["LF_page", "New_RatePop_later_Button_Clicked", "LC_page"], maps.Select(m => m.Item1));
        Assert.Equal(new Dictionary<string, string> { ["LF_page"] = "Quillon" }, maps[0].Item2.ToDictionary());
        Assert.Equal(new Dictionary<string, string> { ["New_RatePop_later_Button_Clicked"] = "Quillon" }, maps[1].Item2.ToDictionary());
        Assert.Equal(new Dictionary<string, string> { ["LC_page"] = "12" }, maps[2].Item2.ToDictionary());
    }

    [Fact]
    public void Attribution_starts_with_its_key_and_the_package()
    {
        using var w = new EngagementWorld().Start();
        Assert.Equal(["ramprider-desktop", EngagementWorld.PackageId], Assert.Single(w.Attribution.CallsOf("initialize")).Args);
        Assert.Single(w.Attribution.CallsOf("start"));
    }

    [Fact]
    public void A_fault_in_a_component_is_sent_to_the_crash_reporter_with_the_version_a_few_times_only()
    {
        using var w = new EngagementWorld();
        // Recorded before Start so that the recorder is in place when the first scene runs.
        var crashes = w.Plugins.Record(CrashReportHandler_Quillon.PluginClassName);
        w.Start();
        new RampRider.Engine.SceneObject("Tester").AddComponent<CrashReportTester>();
        w.Step(200);
        var calls = crashes.CallsOf("recordException");
        // Exactly the cap is expected after 200 frames, neither one report nor one per frame.
        Assert.Equal(CrashReportHandler_Quillon.MaxReportsPerFault, calls.Count);
        Assert.Equal(w.Plugins.Platform.VersionName, calls[0].Args[0]);
        Assert.Equal("System.InvalidOperationException", calls[0].Args[1]);
        Assert.Equal("test exception please ignore", calls[0].Args[2]);
        Assert.Contains("CrashReportTester", (string)calls[0].Args[3]!);
    }
}
