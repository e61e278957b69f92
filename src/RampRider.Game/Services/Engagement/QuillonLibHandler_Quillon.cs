using RampRider.Engine;
using RampRider.Engine.Plugins;

namespace RampRider.Game;

/// <summary>
/// The one way into the publisher's native plug-in: toasts, the loading dialog, alert dialogs, the exit web page,
/// sharing, local notifications, icon hiding and the installed-app and processor queries. The plug-in answers with messages to the object named "PluginManager", where this
/// component sits, so its callback operations carry exactly the plug-in's callback names.
/// </summary>
public sealed class QuillonLibHandler_Quillon : Component
{
    public const string NativeClassName = "com.quillon.nativefunctionalities.MainActivity";
    public const string CallbackObjectName = "PluginManager";

    public static QuillonLibHandler_Quillon? Instance;

    public PluginHandle? nativeFunctionalities;
    public bool isWebViewShown;
    public StackManager? StackManager;
    public NativeDialogType nativeDialogType = NativeDialogType.NONE;

    protected override void OnCreated()
    {
        Instance = this;
        nativeDialogType = NativeDialogType.NONE;
    }

    protected override void OnFirstRun()
    {
        nativeFunctionalities = PluginRegistry.Current.Create(NativeClassName);
        Native("Initilize", CallbackObjectName);
        CreateNotificationChannel("channel name", "channel_description", "channel_id");
        LocalNotificationHandler_Quillon.Instance?.CancelNotifications();
    }

    /// <summary>The phone's back key is the desktop's Escape key.</summary>
    protected override void OnFrame()
    {
        if (RampRider.Engine.Input.GameInput.GetKeyDown(RampRider.Engine.Input.KeyCode.Escape)) OnBackButton();
    }

    protected override void OnDestroyed()
    {
        nativeFunctionalities?.Dispose();
        nativeFunctionalities = null;
        if (Instance == this) Instance = null;
    }

    /// <summary>Calls the native object; a missing object or a failing call is logged, never thrown.</summary>
    private void Native(string method, params object?[] args)
    {
        if (nativeFunctionalities == null)
        {
            Log.Error($"Native call '{method}' skipped: the native plug-in is not available.");
            return;
        }
        try
        {
            nativeFunctionalities.Call(method, args);
        }
        catch (PluginException ex)
        {
            Log.Error($"Native call '{method}' failed: {ex.Message}");
        }
    }

    public const string NotificationChannelId = "channel_id";
    /// <summary>The drawables the notification plug-in packs with the app.</summary>
    public const string LargeIconName = "icon_large";
    public const string SmallIconName = "icon_small";
    public const string SystemClassName = "java.lang.System";

    private static string ProductName => PluginRegistry.Current.Platform.ProductName;

    public void CreateNotificationChannel(string channel_name, string channel_description, string channel_id) =>
        Native("createNotificationChannel", channel_name, channel_description, channel_id);

    public void ShowToast(string msg) => Native("showMessage", msg ?? "");

    public void ShowLoading() => Native("showLoading", "Loading", "Wait");

    public void DismissLoading() => Native("dismissLoading");

    /// <summary>Preloads the exit web page: the portrait or landscape address of the common document.</summary>
    public void LoadWebView()
    {
        var page = ServerDataHandler.Instance?.CommonData?.ExitPage;
        bool portrait = PluginManager.Instance?.isPotraitGame ?? false;
        string link = page == null ? "" : portrait ? page.Portrait_Link : page.Landscape_Link;
        Native("showWebView", link ?? "", CallbackObjectName);
    }

    /// <summary>Shows the preloaded exit web page; never in the first two scenes, never offline.</summary>
    public void ShowWebView()
    {
        var scene = GameRuntime.Current.Scenes.Active.Name;
        if (scene is "SampleScene" or "BaseScene") return;
        if (!(PluginManager.Instance?.isInternetAvailable ?? false)) return;
        isWebViewShown = true;
        Native("showWebView");
    }

    public void HideWebView()
    {
        if (!(PluginManager.Instance?.isInternetAvailable ?? false)) return;
        isWebViewShown = false;
        Native("hideWebView");
    }

    /// <summary>
    /// The back button: the top entry of the back-handler stack if a page is open (the entry stays; its page
    /// removes it when it closes), else the configured exit behaviour, else the native exit dialog.
    /// </summary>
    public void OnBackButton()
    {
        // The update dialog owns the back key while it waits: another dialog over it would lose its answer,
        // and start-up waits for that answer.
        if (nativeDialogType == NativeDialogType.UPDATEPOPUP) return;
        if (StackManager != null && StackManager.pages.Count > 0)
        {
            var top = StackManager.pages[^1];
            SceneObject? button = top.MethodType == MethodType.OBJECTPARAM ? new SceneObject("BTN_BACK") : null;
            top.Invoke(button);
            return;
        }
        var data = ServerDataHandler.Instance?.BaseData;
        if ((PluginManager.Instance?.isInternetAvailable ?? false) && data != null)
        {
            switch (data.exitPageAdType)
            {
                case 2:
                    PluginManager.Instance!.ExitPage();
                    return;
                case 1:
                    if (isWebViewShown) HideWebView();
                    else ShowWebView();
                    return;
                case 0:
                    break;
                default:
                    return;
            }
        }
        ShowExitDialog();
    }

    /// <summary>The native exit dialog: "Do you want to exit", Yes quits.</summary>
    public void ShowExitDialog() =>
        ShowAlertDialog(Texts.Localised("Do you want to exit"), Texts.Localised("Yes"), Texts.Localised("No"), NativeDialogType.EXITPAGE);

    public void ShowAlertDialog(string msg, string YesNameButton, string NoNameButton, NativeDialogType nativeDialogType)
    {
        this.nativeDialogType = nativeDialogType;
        Native("showAlertDialog", ProductName, msg ?? "", YesNameButton ?? "", NoNameButton ?? "", false);
    }

    public void ShowAlertPromoCode(string msg, string YesNameButton, string NoNameButton, NativeDialogType nativeDialogType)
    {
        this.nativeDialogType = nativeDialogType;
        Native("showAlertDialog", ProductName, msg ?? "", YesNameButton ?? "", NoNameButton ?? "", true);
    }

    public void ShowAlertPromoCode(NativeDialogType nativeDialogType)
    {
        this.nativeDialogType = nativeDialogType;
        Native("showAlertDialog", ProductName, "Enter PromoCode", "Apply", "Cancel", true);
    }

    /// <summary>Whether the app with this package name is installed; false when the plug-in cannot say.</summary>
    public bool IsGameAlreadyInstalled(string packageName)
    {
        if (nativeFunctionalities == null) return false;
        try
        {
            return nativeFunctionalities.Call<bool>("isAppInstalled", packageName ?? "");
        }
        catch (PluginException ex)
        {
            Log.Error($"Native call 'isAppInstalled' failed: {ex.Message}");
            return false;
        }
    }

    public void HideIcon(int HideDelayTime, int UnHideDelaytime) => Native("hideIcon", HideDelayTime, UnHideDelaytime);

    public void UnHideIcon() => Native("unHideIcon");

    /// <summary>The processor's architecture, upper-cased to its first three letters ("AMD", "AAR", "X86"); a failing call is passed on.</summary>
    public string GetArchitecture()
    {
        string arch = PluginRegistry.Current.CallStatic<string>(SystemClassName, "getProperty", "os.arch") ?? "";
        return (arch.Length > 3 ? arch[..3] : arch).ToUpperInvariant();
    }

    public void SetLocalNotification(int id, long timeInMilliSeconds, string message) =>
        Native("SetNotification", id, timeInMilliSeconds, ProductName, message ?? "", LargeIconName, SmallIconName,
            PluginRegistry.Current.Platform.PackageIdentifier, NotificationChannelId);

    public void CancelNotification(int id) => Native("CancelNotification", id);

    /// <summary>Shares the configured text with one app, or the store link through the system's share sheet.</summary>
    public void NativeSharing(NativeShare nativeShare)
    {
        if (PluginManager.Instance == null || !PluginManager.Instance.isInternetAvailable)
        {
            ShowToast(Texts.Localised("Internet Not Available"));
            return;
        }
        var share = ServerDataHandler.Instance?.BaseData?.Share ?? new Share();
        switch (nativeShare)
        {
            case NativeShare.FACEBOOK: Native("nativeShare", "com.facebook.katana", share.FacebookShare ?? ""); break;
            case NativeShare.TWITTER: Native("nativeShare", "com.twitter.android", share.TwitterShare ?? ""); break;
            case NativeShare.WHATSAPP: Native("nativeShare", "com.whatsapp", share.WhatsAppShare ?? ""); break;
            // There is no Instagram text in the configuration: Instagram shares the Facebook one.
            case NativeShare.INSTAGRAM: Native("nativeShare", "com.instagram.android", share.FacebookShare ?? ""); break;
            case NativeShare.COMMON: Native("nativeIntentShare", StoreWebLink(PluginRegistry.Current.Platform.PackageIdentifier)); break;
        }
    }

    /// <summary>The store's public web page of an app.</summary>
    public static string StoreWebLink(string packageIdentifier) =>
        "https://play.google.com/store/apps/details?id=" + Uri.EscapeDataString(packageIdentifier ?? "");

    /// <summary>The plug-in could not find the app to share with.</summary>
    public void OnShareAppNotFound(string pkg)
    {
        string? text = pkg switch
        {
            "com.facebook.katana" => "Facebook App Not Installed",
            "com.whatsapp" => "WhatsApp Not Installed",
            "com.twitter.android" => "Twitter App Not Installed",
            "com.instagram.android" => "Instagram App Not Installed",
            _ => null,
        };
        if (text != null) ShowToast(Texts.Localised(text));
    }

    /// <summary>The code the player entered in the promo dialog: checked online, once per save record, in any letter case.</summary>
    public void PromoCallback(string promocode)
    {
        string message;
        var promo = ServerDataHandler.Instance?.BaseData?.Promo;
        var data = GameDataHandler.Instance?.GameData;
        if (!(PluginManager.Instance?.isInternetAvailable ?? false))
        {
            message = "Internet Not Available";
        }
        else if (promo == null || string.IsNullOrEmpty(promo.PromoCode)
                 || !string.Equals((promocode ?? "").ToLowerInvariant(), promo.PromoCode.ToLowerInvariant(), StringComparison.Ordinal))
        {
            // No configured code accepts nothing: an empty entry must not match an empty setting.
            message = "Invalid PromoCode";
        }
        else if (data == null || data.isPromoCodeApplied)
        {
            // Without a save record the one use could not be remembered, so it is not granted.
            message = "Promo Code is valid for one time";
        }
        else
        {
            PluginManager.Instance!.OnPromoCodeSuccess(promo.PromoCoins);
            data.isPromoCodeApplied = true;
            GameDataHandler.Instance!.CheckInItSave();
            message = "Promo Code Applied Successfully";
        }
        ShowToast(Texts.Localised(message));
    }

    /// <summary>What the exit web page asks for: "close" (save and quit), "no" (hide it), "rateit", or an app to open in the store.</summary>
    public void WebViewCallback(string action)
    {
        switch (action)
        {
            case "close":
                GameDataHandler.Instance?.SetLocalData(GameConstants_Quillon.LocalGameDataPath, GameDataHandler.Instance.GameData);
                GameRuntime.Current.RequestQuit();
                break;
            case "no":
                HideWebView();
                break;
            case "rateit":
                PluginManager.Instance?.RateUS();
                break;
            default:
                PluginRegistry.Current.Platform.OpenUrl("market://details?id=" + action);
                break;
        }
    }

    /// <summary>The plug-in's answer to an alert dialog: "yes" (positive button) or "no".</summary>
    public void AlertCallback(string eventName)
    {
        bool yes = eventName == "yes";
        bool no = eventName == "no";
        if (!yes && !no)
        {
            Log.Error($"AlertCallback: unknown answer '{eventName}' ignored.");
            return;
        }
        switch (nativeDialogType)
        {
            case NativeDialogType.EXITPAGE:
                if (yes) GameRuntime.Current.RequestQuit();
                break;
            case NativeDialogType.SHAREPOPUP:
                if (yes && PluginManager.Instance != null)
                {
                    PluginManager.Instance.NativeShare(NativeShare.COMMON);
                    PluginManager.Instance.OnShared();
                }
                break;
            case NativeDialogType.RATEPOPUP:
                if (yes && PluginManager.Instance != null)
                {
                    PluginManager.Instance.RateUS();
                    PluginManager.Instance.OnRated();
                }
                break;
            case NativeDialogType.UPDATEPOPUP:
                if (yes)
                {
                    // The store page, where the update is; start-up goes on when the player comes back.
                    PluginManager.Instance?.RateUS();
                }
                else
                {
                    nativeDialogType = NativeDialogType.NONE;
                    PluginManager.Instance?.OnUpdateVersionCancel();
                }
                break;
            default:
                // The promo answer comes through PromoCallback; the other types have no action.
                break;
        }
    }

    protected override void OnQuit()
    {
        var holder = GameDataHandler.Instance;
        holder?.SetLocalData(GameConstants_Quillon.LocalGameDataPath, holder.GameData);
    }

    protected override void OnPause(bool paused)
    {
        if (paused || nativeDialogType != NativeDialogType.UPDATEPOPUP) return;
        // Back from the store (or from another app) while the update dialog was up: start-up goes on.
        nativeDialogType = NativeDialogType.NONE;
        PluginManager.Instance?.OnUpdateVersionCancel();
    }
}
