/*
 * Covers reminders from both ends: the game scheduling them when it is paused and cancelling them
 * on return, and DesktopNotifications showing them when due. The game keeps the scheduled ids in a
 * preference, which is what lets a later start cancel reminders left by an earlier session. The
 * desktop test uses a clock it moves by hand, so no real time passes.
 */
using RampRider.Game;
using RampRider.Host.Plugins;

namespace RampRider.Engagement.Tests;

public sealed class NotificationTests
{
    /// <summary>
    /// The preference holds each id followed by "#", as in "1001#1002#1003#", and is an empty
    /// string when nothing is scheduled.
    /// </summary>
    private const string Key = "NotificationIds";

    [Fact]
    public void Leaving_schedules_one_reminder_a_day_and_coming_back_cancels_them_all()
    {
        using var w = new EngagementWorld().Start();
        w.Runtime.SetPaused(true);
        Assert.Equal("1001#1002#1003#", w.Runtime.Preferences.GetString(Key));
        var set = w.Native!.CallsOf("SetNotification");
        Assert.Equal([1001, 1002, 1003], set.Select(c => c.Args[0]));
        // One, two and three days in milliseconds: the third is 3 x 86,400,000 = 259,200,000.
        Assert.Equal([86_400_000L, 172_800_000L, 259_200_000L], set.Select(c => c.Args[1]));
        Assert.All(set, c => Assert.Contains((string)c.Args[3]!, RampRider.Content.SampleScene.ReminderTexts));
        w.Runtime.SetPaused(false);
        Assert.Equal([1001, 1002, 1003], w.Native.CallsOf("CancelNotification").Select(c => c.Args[0]));
        Assert.Equal("", w.Runtime.Preferences.GetString(Key));
    }

    [Fact]
    public void Reminders_left_by_a_game_that_never_came_back_are_cancelled_at_the_next_start()
    {
        using var folder = new TempFolder("rr-reminders");
        using (var w = new EngagementWorld(folder.Path).Start())
        {
            w.Runtime.SetPaused(true);
            // Adds an entry that is no number and an empty one. The next start must pass over both
            // and still cancel the three real ids.
            w.Runtime.Preferences.SetString(Key, w.Runtime.Preferences.GetString(Key) + "junk##");
        }
        using var again = new EngagementWorld(folder.Path);
        // Start is not used here because it clears the native recorder at its end, and the
        // cancellations to be checked happen during start-up.
        again.Settings.Install(again.Runtime);
        again.Runtime.Scenes.Load(RampRider.Content.SampleScene.Name);
        again.Step(3);
        Assert.Equal([1001, 1002, 1003], again.Native!.CallsOf("CancelNotification").Select(c => c.Args[0]));
        Assert.Equal("", again.Runtime.Preferences.GetString(Key));
    }

    [Fact]
    public void Without_texts_nothing_is_scheduled_and_the_list_stays()
    {
        using var w = new EngagementWorld().Start();
        LocalNotificationHandler_Quillon.Instance!.notificationTexts = [];
        w.Runtime.Preferences.SetString(Key, "1001#");
        LocalNotificationHandler_Quillon.Instance.ScheduleReminders();
        Assert.Empty(w.Native!.CallsOf("SetNotification"));
        // With no texts the method must leave before touching the list, or the ids of reminders
        // still pending would be lost.
        Assert.Equal("1001#", w.Runtime.Preferences.GetString(Key));
        // Thirty days exceed the largest int, 2,147,483,647, so the product has to be computed as
        // a long.
        Assert.Equal(2_592_000_000L, LocalNotificationHandler_Quillon.DaysToMilliSeconds(30));
    }

    [Fact]
    public void Desktop_notifications_fall_due_once_and_a_cancelled_one_never_shows()
    {
        var now = new DateTime(2026, 12, 24, 12, 0, 0, DateTimeKind.Utc);
        // The lambda reads the variable now on each call, so assigning to it later moves the
        // notifier's clock.
        using var n = new DesktopNotifications(() => now, TimeSpan.FromHours(1));
        var shown = new List<int>();
        n.Show = s => shown.Add(s.Id);
        n.Schedule(1001, 86_400_000L, "RampRider", "one", "channel_id");
        n.Schedule(1002, 172_800_000L, "RampRider", "two", "channel_id");
        n.Schedule(1003, 259_200_000L, "RampRider", "three", "channel_id");
        n.Cancel(1002);
        // One minute past the first reminder's time and well before the third's. The second
        // ShowDue must not show 1001 again.
        now = now.AddDays(1).AddMinutes(1);
        n.ShowDue();
        n.ShowDue();
        Assert.Equal([1001], shown);
        // Now past the times of both 1002 and 1003, but 1002 was cancelled and must stay away.
        now = now.AddDays(5);
        n.ShowDue();
        Assert.Equal([1001, 1003], shown);
        Assert.Empty(n.Pending);
    }
}
