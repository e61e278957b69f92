/*
 * Tests the path of a report from the game to the publisher's server: ReportQueue keeps entries in
 * a journal file and a mark file, sends them to the batch endpoint, and the server's store holds
 * what arrived. Queues built with background: false send when TrySendPending is called, which lets
 * a test place an outage or restart exactly between two steps. Opening a new queue on the same
 * folder stands for a game restart, and reopening the server on the same database file for a
 * server restart. Seed fills a store directly and is shared with the browser test of the report
 * page.
 */
using System.Net;
using System.Text.Json;
using RampRider.Host.Plugins;
using RampRider.PublisherServer;

namespace RampRider.Engagement.Tests;

public sealed class ReportQueueTests
{
    /// <summary>
    /// The index goes in twice, as the level and as the value under LC_page, so a stored report can
    /// be traced back to the call that made it. Entry 123, for example, must come back with level
    /// 123.
    /// </summary>
    private static ReportEntry Page(int i) => new("event", "attribution", "LC_page", i, new Dictionary<string, string> { ["LC_page"] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) });

    /// <summary>
    /// Three phases share one folder, one port and one database, and ids collects what Enqueue
    /// returned in all of them. The port is picked while nothing listens on it, and the server
    /// later starts on that same port, so the endpoint stays valid throughout.
    /// </summary>
    [Fact]
    public async Task Reports_wait_on_disk_through_an_outage_and_a_restart_and_reach_the_server_once_each()
    {
        using var folder = new TempFolder("rr-reports");
        string reports = folder.File("reports");
        string db = folder.File("publisher.db");
        int port = Ports.Closed();
        string endpoint = $"http://127.0.0.1:{port}/analytics/batch";
        var ids = new List<string>();

        // The server is down: everything is kept.
        using (var queue = new ReportQueue(reports, endpoint, "1.4", background: false))
        {
            for (int i = 1; i <= 120; i++) ids.Add(queue.Enqueue(Page(i)));
            Assert.False(queue.TrySendPending());
            Assert.Equal(120, queue.PendingCount);
        }

        // The game starts again and the server is back: everything goes, in batches.
        await using (var server = await PublisherServerHost.StartAsync(port, database: db))
        {
            using var queue = new ReportQueue(reports, endpoint, "1.4", background: false);
            ids.Add(queue.Enqueue(Page(121)));
            Assert.True(queue.TrySendPending());
            Assert.Equal(0, queue.PendingCount);
            // Both sides are sorted because the claim is about which reports arrived, not in which
            // order.
            Assert.Equal(ids.Order(), server.Store.All().Select(r => r.Id).Order());
        }

        // A batch whose answer was lost (the sent mark never moved) is sent again after the server restarts:
        // it keeps one copy per report.
        using (var queue = new ReportQueue(reports, endpoint, "1.4", background: false))
        {
            ids.Add(queue.Enqueue(Page(122)));
            // Disposing the queue without sending leaves reports 122 and 123 in the journal for
            // the next phase.
            ids.Add(queue.Enqueue(Page(123)));
        }
        await using (var server = await PublisherServerHost.StartAsync(port, database: db))
        {
            string journal = Path.Combine(reports, ReportQueue.JournalName);
            // The journal must be copied before the first send, since the replay below depends on
            // its unsent content. Writing it back with the mark at 0 makes both reports pending
            // again although the server already stored them.
            string before = File.ReadAllText(journal);
            // This queue is disposed at the end of the statement, before its files are rewritten
            // underneath it.
            using (var first = new ReportQueue(reports, endpoint, "1.4", background: false)) Assert.True(first.TrySendPending());
            File.WriteAllText(journal, before);
            File.WriteAllText(Path.Combine(reports, ReportQueue.MarkName), "0");
            using var queue = new ReportQueue(reports, endpoint, "1.4", background: false);
            Assert.Equal(2, queue.PendingCount);
            Assert.True(queue.TrySendPending());
            var stored = server.Store.All();
            // Reports 122 and 123 were posted twice, yet the store must hold 123 entries and not
            // 125: a repeated id adds no second copy.
            Assert.Equal(ids.Count, stored.Count);
            Assert.Equal(ids.Order(), stored.Select(r => r.Id).Order());
            var last = stored.Single(r => r.Id == ids[^1]);
            Assert.Equal(("event", "attribution", "LC_page", (int?)123, "1.4"), (last.Kind, last.Sink, last.Name, last.Level, last.Version));
            Assert.Equal(queue.InstallId, last.Install);
        }
    }

    [Fact]
    public async Task The_background_sender_delivers_after_a_refusing_server_recovers_without_the_caller_waiting()
    {
        using var folder = new TempFolder("rr-reports-bg");
        await using var server = await PublisherServerHost.StartAsync(0);
        // Two requests are answered with 503 before the route works again, so delivery requires
        // the sender to retry; the short RetrySeconds keeps that wait small.
        server.Faults.Add(new Fault { Route = "/analytics/batch", Status = 503, Times = 2 });
        using var queue = new ReportQueue(folder.File("reports"), server.Url("/analytics/batch"), "1.4") { RetrySeconds = 0.05 };
        var started = DateTime.UtcNow;
        for (int i = 0; i < 10; i++) queue.Enqueue(Page(i));
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(1), "keeping reports waited on the network");
        // Up to 30 s, as the other network waits: the sender thread shares a loaded machine.
        for (int i = 0; i < 600 && server.Store.All().Count < 10; i++) await Task.Delay(50);
        Assert.Equal(10, server.Store.All().Count);
        // The store can fill up before the queue has handled the server's answer, so the pending
        // count gets up to 2 s more (100 waits of 20 ms) to reach zero.
        for (int i = 0; i < 100 && queue.PendingCount > 0; i++) await Task.Delay(20);
        Assert.Equal(0, queue.PendingCount);
    }

    [Fact]
    public void A_line_torn_by_a_power_cut_is_skipped_and_the_next_report_is_kept_whole()
    {
        using var folder = new TempFolder("rr-reports-torn");
        string reports = folder.File("reports");
        // With a null endpoint the reports are kept on disk, which is enough for a test of the
        // journal alone.
        using (var queue = new ReportQueue(reports, null, "1.4", background: false)) queue.Enqueue(Page(1));
        // The fragment ends inside a string and without a line break, as a write cut short would
        // leave it.
        File.AppendAllText(Path.Combine(reports, ReportQueue.JournalName), "{\"id\":\"abc\",\"kind\":\"ev");
        using var again = new ReportQueue(reports, null, "1.4", background: false);
        again.Enqueue(Page(2));
        // The two counted are Page(1) and Page(2). Had the second been glued onto the fragment,
        // its line would be unreadable too and the count would be 1.
        Assert.Equal(2, again.PendingCount);
    }

    [Fact]
    public void A_data_folder_that_cannot_hold_reports_costs_the_reports_and_nothing_else()
    {
        using var folder = new TempFolder("rr-reports-blocked");
        string blocker = folder.File("not-a-folder");
        File.WriteAllText(blocker, "a file where the reports folder would go");
        // The capture starts before the queue is built, so a line logged during construction is
        // caught as well.
        using var log = new RampRider.Engine.LogCapture();
        using var queue = new ReportQueue(Path.Combine(blocker, "reports"), null, "1.4", background: false);
        queue.Enqueue(Page(1));
        queue.Enqueue(Page(2));
        Assert.Equal(0, queue.PendingCount);
        // Two reports are dropped but the folder is complained about once; a log line per lost
        // report would flood the log.
        Assert.Single(log.Lines, l => l.Text.StartsWith("Reports: the folder", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines, l => l.Text.StartsWith("Reports: could not keep", StringComparison.Ordinal));
    }

    /// <summary>
    /// The cases fail at different depths: an object instead of a list, a list whose element is no
    /// object, an entry without an id, and text that does not parse. Each must give 400 and leave
    /// the store empty.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("[1]")]
    [InlineData("[{\"kind\":\"event\"}]")]
    [InlineData("not json")]
    public async Task The_server_refuses_a_batch_that_is_not_a_list_of_reports_with_ids(string body)
    {
        await using var server = await PublisherServerHost.StartAsync(0);
        using var http = new HttpClient();
        using var content = new StringContent(body);
        using var answer = await http.PostAsync(server.Url("/analytics/batch"), content);
        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        Assert.Empty(server.Store.All());
    }

    [Fact]
    public async Task The_report_page_counts_pages_per_day_installs_prompt_answers_and_crashes_and_escapes_what_games_sent()
    {
        await using var server = await PublisherServerHost.StartAsync(0);
        Seed(server.Store);
        using var http = new HttpClient();
        var html = await http.GetStringAsync(server.Url("/report-page"));
        Assert.Contains("<td>2026-12-24</td><td>LC_page</td><td class=\"n\">2</td>", html);
        Assert.Contains("<td>Please Rate this game</td><td>yes</td><td class=\"n\">1</td>", html);
        Assert.Contains("&lt;script&gt;", html);
        // This also requires the page to contain no plain script tag of its own.
        Assert.DoesNotContain("<script>", html);
        Assert.Contains("System.NullReferenceException", html);
    }

    /// <summary>A day of reports from two players, as the game sends them.</summary>
    internal static void Seed(ReportStore store)
    {
        // Ids run from r0 to r11 and are unique within one call, but a second call repeats them.
        // The page tests depend on the exact numbers: LC_page occurs twice on the 24th and once on
        // the 23rd, which gives the 2 they look for, and the markup in one prompt title feeds the
        // escaping check.
        var list = new List<object>();
        int n = 0;
        void Add(string kind, string sink, string name, string time, object? values = null, int? level = null, string install = "a") =>
            list.Add(new { id = "r" + n++, kind, sink, name, level, values, version = "1.4", install, time });
        Add("start", "attribution", "app_start", "2026-12-23T18:00:00.000Z");
        Add("start", "attribution", "app_start", "2026-12-24T09:00:00.000Z", install: "b");
        foreach (var (page, day) in new[] { ("LC_page", "24"), ("LC_page", "24"), ("LF_page", "24"), ("Pause_To_Home", "23"), ("LC_page", "23") })
            Add("event", "attribution", page, $"2026-12-{day}T10:00:00.000Z", new Dictionary<string, string> { [page] = "3" }, 3);
        Add("event", "attribution", "New_RatePop_later_Button_Clicked", "2026-12-24T10:01:00.000Z");
        Add("prompt", "dialog", "Please Rate this game", "2026-12-24T10:02:00.000Z", new { answer = "yes" });
        Add("prompt", "dialog", "Share it with your friends", "2026-12-24T10:03:00.000Z", new { answer = "no" });
        Add("prompt", "dialog", "<script>alert(1)</script>", "2026-12-24T10:04:00.000Z", new { answer = "no" });
        Add("crash", "crash", "System.NullReferenceException", "2026-12-24T10:05:00.000Z", new { version = "1.4", message = "Object reference not set to an instance of an object.", stack = "at X" });
        // The list goes in as JSON text with a fixed receive time later than its newest report, so
        // the result does not depend on the clock.
        store.AddBatch(JsonSerializer.Serialize(list), new DateTime(2026, 12, 24, 11, 0, 0, DateTimeKind.Utc));
        store.AddInstall("com.quillon.rampriderstunts", new DateTime(2026, 12, 23, 18, 0, 0, DateTimeKind.Utc));
        store.AddInstall("com.quillon.rampriderstunts", new DateTime(2026, 12, 24, 9, 0, 0, DateTimeKind.Utc));
    }
}
