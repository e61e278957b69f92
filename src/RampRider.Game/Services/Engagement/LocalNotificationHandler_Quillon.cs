using System.Globalization;
using RampRider.Engine;

namespace RampRider.Game;

/// <summary>
/// Reminders for a player who left: when the game goes to the background one notification per day for as many
/// days as there are texts, each with a text drawn from them; when it comes back (and at every start, through
/// the bridge) all of them are cancelled. Their ids stay in the preferences, so a restart still cancels them.
/// </summary>
public sealed class LocalNotificationHandler_Quillon : Component
{
    public const int FirstId = 1000;

    public static LocalNotificationHandler_Quillon? Instance;

    public string[] notificationTexts = [];
    public string notificationString = "";
    public int notificationId;
    public List<int> allNotifications = new();
    public int currentNotification;

    /// <summary>Picks the texts; a seed set in the scene, so a run is repeatable.</summary>
    public Random TextPicker { get; set; } = new(1000);

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnPause(bool paused)
    {
        if (QuillonLibHandler_Quillon.Instance?.nativeFunctionalities == null) return;
        if (paused) ScheduleReminders();
        else CancelNotifications();
    }

    /// <summary>One reminder per text, on days 1, 2, ... from now; each id is added to the stored list.</summary>
    public void ScheduleReminders()
    {
        var texts = notificationTexts ?? [];
        int n = texts.Length;
        for (int day = 1; day <= n; day++)
        {
            notificationId = FirstId + day;
            notificationString = Prefs.GetString(GameConstants_Quillon.NOTIFICATION_IDS, "") + notificationId.ToString(CultureInfo.InvariantCulture) + "#";
            Prefs.SetString(GameConstants_Quillon.NOTIFICATION_IDS, notificationString);
            string text = texts[TextPicker.Next(n)];
            QuillonLibHandler_Quillon.Instance?.SetLocalNotification(notificationId, DaysToMilliSeconds(day), text);
        }
    }

    /// <summary>Cancels every listed notification and empties the list; parts that are not ids are skipped.</summary>
    public void CancelNotifications()
    {
        notificationString = Prefs.GetString(GameConstants_Quillon.NOTIFICATION_IDS, "");
        foreach (var part in notificationString.Split('#'))
        {
            notificationId = int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) ? id : 0;
            if (notificationId >= 1) QuillonLibHandler_Quillon.Instance?.CancelNotification(notificationId);
        }
        Prefs.SetString(GameConstants_Quillon.NOTIFICATION_IDS, "");
    }

    public void ScheduleNotification(int day, string notificationText) =>
        QuillonLibHandler_Quillon.Instance?.SetLocalNotification(currentNotification, DaysToMilliSeconds(day), notificationText);

    public static long SecondsToMilliSeconds(long seconds) => seconds * 1000L;
    public static long MinutesToSeconds(long minutes) => minutes * 60L;
    public static long HoursToMinutes(long hours) => hours * 60L;
    public static long DaysToHours(long days) => days * 24L;
    public static long HoursToMilliSeconds(long hours) => hours * 3_600_000L;
    public static long DaysToMilliSeconds(long days) => days * 86_400_000L;
}
