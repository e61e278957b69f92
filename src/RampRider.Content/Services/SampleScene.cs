using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Interface;
using RampRider.Engine.Rendering;
using RampRider.Game;

namespace RampRider.Content;

/// <summary>
/// The first scene: the long-lived services object "PluginManager" (facade, configuration loader, save owner,
/// ad adapter, menu-ad fetcher, native bridge, dispatcher, back-handler stack, probe, install ping, text table
/// and language) and the toast pop-up, with a plain splash while start-up runs.
/// </summary>
public static class SampleScene
{
    public const string Name = "SampleScene";

    /// <summary>
    /// The scenes that may follow the first one, in the order of the chain; the first registered one is used.
    /// The game scene and the test track close the list so that a build without the menu scenes still hands over to a ride.
    /// </summary>
    public static readonly string[] Successors = ["BaseScene", "Login", "Menu", RampRider.Game.GameScenes.Day, TestTrack.TestTrackScene.Name];

    /// <summary>The reminders a player who left gets, one a day.</summary>
    public static readonly string[] ReminderTexts =
    [
        "The ramps miss you. One more jump?",
        "Your bike is fuelled up and waiting in the garage.",
        "A new best time is one ride away.",
    ];

    public static void Build(Scene scene)
    {
        var runtime = GameRuntime.Current;
        var settings = ServicesSettings.Of(runtime);

        var services = new SceneObject("PluginManager");
        // The bridge comes first: the stack registers itself with it when created.
        services.AddComponent<QuillonLibHandler_Quillon>();
        services.AddComponent<StackManager>();
        services.AddComponent<MainThread>();
        var probe = services.AddComponent<InternetHandler>();
        probe.probeUrl = settings.ProbeURL;
        probe.timeOut = settings.ProbeTimeout;
        services.AddComponent<TrackInstallsHandler>().TrackServer = settings.TrackServer;
        services.AddComponent<GameDataHandler>();
        services.AddComponent<ServerDataHandler>();
        services.AddComponent<AdMediationHandler>().App_ID = settings.MediationAppKey;
        services.AddComponent<QuillonAdHandler_Quillon>();
        services.AddComponent<BridgeManager_Quillon>();
        // Reports, crash reports and reminders: the crash reporter first, so it sees the others' faults too.
        services.AddComponent<CrashReportHandler_Quillon>();
        services.AddComponent<AnalyticsHandler_Quillon>();
        services.AddComponent<EventAnalyticsHandler_Quillon>();
        services.AddComponent<FacebookHandler_Quillon>();
        services.AddComponent<LoginHandler>();
        services.AddComponent<GooglePlayGamesHandler>().ShowPage = SignIn.GameServicesPages.Show;
        services.AddComponent<GSConfig>();
        services.AddComponent<AchievementUnlocker>();
        services.AddComponent<AttributionHandler>().AttributionID = settings.AttributionKey;
        services.AddComponent<PushNotificationHandler_Quillon>().PushNotificationID = settings.PushNotificationId;
        services.AddComponent<LocalNotificationHandler_Quillon>().notificationTexts = ReminderTexts;
        services.AddComponent<RampRider.Game.Localization.TextReader>();
        services.AddComponent<LanguageHandler>();
        var facade = services.AddComponent<PluginManager>();
        facade.CommonDataURL = settings.CommonDataURL;
        facade.BaseDataURL = settings.BaseDataURL;
        facade.isPotraitGame = settings.IsPortrait;
        facade.startupNetworkSeconds = settings.StartupNetworkSeconds;
        facade.NextScene = Successors.FirstOrDefault(runtime.Scenes.Exists) ?? Successors[0];
        facade.toastPopUp = BuildToast();
        RatePopUpBuilder.Build(services);

        Legacy.LegacyServices.Build(settings);
        // The game's one sound manager, kept across every scene load from here on.
        Ride.RideSounds.Ensure();
        BuildSplash(settings.ProductName);
    }

    private static SceneObject BuildToast()
    {
        var canvasObject = new SceneObject("ToastCanvas");
        canvasObject.AddComponent<Canvas>().SortOrder = 100;

        var popUp = new SceneObject("ToastPopUp", canvasObject.Transform);
        var rect = popUp.AddComponent<LayoutRect>();
        rect.SetAnchored(new Vector2(0.5f, 0f), new Vector2(0f, ToastPopupScript.HiddenY), new Vector2(720f, 96f), new Vector2(0.5f, 0.5f));
        var panel = popUp.AddComponent<ImageWidget>();
        panel.Color = new Color(0.1f, 0.12f, 0.16f, 0.92f);
        panel.CornerRadius = 24f;
        panel.Shadow = true;
        panel.RaycastTarget = false;
        popUp.AddComponent<ToastPopupScript>();

        var textObject = new SceneObject("ToastText", popUp.Transform);
        textObject.AddComponent<LayoutRect>().SetStretched(Vector2.Zero, Vector2.One, 24f, 8f, 24f, 8f);
        var text = textObject.AddComponent<TextLabel>();
        text.FontSize = 34f;
        text.Color = Color.White;
        text.ShrinkToFit = true;
        return popUp;
    }

    private static void BuildSplash(string productName)
    {
        var canvasObject = new SceneObject("SplashCanvas");
        canvasObject.AddComponent<Canvas>();

        var back = new SceneObject("Background", canvasObject.Transform);
        back.AddComponent<LayoutRect>().SetStretched(Vector2.Zero, Vector2.One);
        var image = back.AddComponent<ImageWidget>();
        image.Color = Color.FromHex(0x1E88E5);
        image.RaycastTarget = false;

        var title = new SceneObject("Title", canvasObject.Transform);
        title.AddComponent<LayoutRect>().SetAnchored(new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(1000f, 140f), new Vector2(0.5f, 0.5f));
        var label = title.AddComponent<TextLabel>();
        label.Text = productName;
        label.FontSize = 96f;
        label.Outline = true;

        var status = new SceneObject("Status", canvasObject.Transform);
        status.AddComponent<LayoutRect>().SetAnchored(new Vector2(0.5f, 0.16f), Vector2.Zero, new Vector2(800f, 60f), new Vector2(0.5f, 0.5f));
        var statusLabel = status.AddComponent<TextLabel>();
        statusLabel.Text = "Loading...";
        statusLabel.FontSize = 40f;
    }
}
