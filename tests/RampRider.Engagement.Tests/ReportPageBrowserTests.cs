/*
 * Drives a headless Chromium found on PATH against a live report server and checks both the markup
 * it ends up with and the picture it draws. The test seeds the server's store through
 * ReportQueueTests.Seed, then starts the browser twice through Run: once to dump the DOM as text,
 * once to write a screenshot into a temporary folder. Without Chromium the test is skipped rather
 * than failed.
 */
using System.Diagnostics;
using RampRider.PublisherServer;

namespace RampRider.Engagement.Tests;

/// <summary>The report page in a real browser: headless Chromium loads it from the server and draws it.</summary>
public sealed class ReportPageBrowserTests
{
    /// <summary>
    /// Goes through PATH in order and tries both names in one directory before the next; an unset
    /// PATH counts as empty and ends in null.
    /// </summary>
    private static string? FindChromium()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            foreach (var name in new[] { "chromium", "chromium-browser" })
            {
                var path = Path.Combine(dir, name);
                if (File.Exists(path)) return path;
            }
        return null;
    }

    [SkippableFact]
    public async Task Chromium_draws_the_report_page_and_reads_its_tables()
    {
        var chromium = FindChromium();
        Skip.If(chromium == null, "chromium is not on PATH (CI installs it from Debian)");
        await using var server = await PublisherServerHost.StartAsync(0);
        ReportQueueTests.Seed(server.Store);
        using var folder = new TempFolder("rr-chromium");
        string shot = folder.File("report-page.png");

        // Each start gets its own profile folder, so the second browser cannot collide with a
        // profile the first one still holds.
        var dom = Run(chromium!, folder.File("profile-a"), "--dump-dom", server.Url("/report-page"));
        Assert.Contains("Reached pages per day", dom);
        Assert.Contains("<td>2026-12-24</td><td>LC_page</td><td class=\"n\">2</td>", dom);
        Assert.Contains("Prompt answers", dom);

        Run(chromium!, folder.File("profile-b"), "--window-size=1280,900", "--hide-scrollbars", "--screenshot=" + shot, server.Url("/report-page"));
        var png = File.ReadAllBytes(shot);
        Assert.True(png.Length > 10_000, $"the screenshot holds only {png.Length} bytes");
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, png[..4]);
        var keep = Environment.GetEnvironmentVariable("RAMPRIDER_REPORT_PAGE_SHOT");
        if (!string.IsNullOrEmpty(keep)) File.Copy(shot, keep, overwrite: true);
    }

    private static string Run(string chromium, string profile, params string[] args)
    {
        Directory.CreateDirectory(profile);
        var start = new ProcessStartInfo(chromium) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--headless", "--disable-gpu", "--no-first-run", "--disable-background-networking", "--disable-component-update", "--disable-sync", "--user-data-dir=" + profile })
            start.ArgumentList.Add(a);
        // Chromium refuses to start as root while its sandbox is on.
        if (Environment.UserName == "root" || Environment.GetEnvironmentVariable("USER") == "root") start.ArgumentList.Add("--no-sandbox");
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both pipes are drained while the process runs; a child that fills an unread pipe would
        // block on its write and run into the timeout below.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("chromium did not finish within a minute");
        }
        Assert.True(process.ExitCode == 0, $"chromium exited with {process.ExitCode}: {errors.Result}");
        return output.Result;
    }
}
