using RampRider.Engine;
using RampRider.Engine.Plugins;

namespace RampRider.Game;

/// <summary>
/// The one way into the publisher's native plug-in: toasts, the loading dialog, alert dialogs and the
/// exit web page. The plug-in answers with messages to the object named "PluginManager", where this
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
        ShowAlertDialog(LanguageHandler.GetText("Do you want to exit"), LanguageHandler.GetText("Yes"), LanguageHandler.GetText("No"), NativeDialogType.EXITPAGE);
    }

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
            case NativeDialogType.RATEPOPUP:
                if (yes && PluginManager.Instance != null)
                {
                    PluginManager.Instance.RateUS();
                    var data = GameDataHandler.Instance?.GameData;
                    if (data != null) data.isRated = true;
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
                // Share and promo answers belong to the prompts; the other types have no action.
                break;
        }
    }

    protected override void OnPause(bool paused)
    {
        if (paused || nativeDialogType != NativeDialogType.UPDATEPOPUP) return;
        // Back from the store (or from another app) while the update dialog was up: start-up goes on.
        nativeDialogType = NativeDialogType.NONE;
        PluginManager.Instance?.OnUpdateVersionCancel();
    }
}
