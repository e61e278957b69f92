using RampRider.Engine;

namespace RampRider.Game;

/// <summary>The push-notification component: its application id is a setting; the desktop has no push service.</summary>
public sealed class PushNotificationHandler_Quillon : Component
{
    public static PushNotificationHandler_Quillon? Instance;
    public static bool requiresUserPrivacyConsent;

    public string PushNotificationID = "";

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }
}
