/*
 * Exercises the publisher server over real HTTP on a loopback port, mostly through the engine's
 * web client: documents, pictures, downloads, the time, reports and injected faults. Each test
 * starts an HttpTestWorld and hands its requests to Wait, which steps engine frames until they are
 * done; without frames a completion would not reach the main thread. A plain HttpClient serves the
 * report list and the admin route. Faults belong to the world's own server, so none carry over to
 * another test.
 */
using System.Net.Http.Json;
using System.Text.Json;
using RampRider.Game;
using RampRider.PublisherServer;

namespace RampRider.Integration.Tests;

public class PublisherServerTests
{
    [Fact]
    public async Task The_default_documents_are_served_with_the_server_address_filled_in_and_read_as_records()
    {
        await using var w = await HttpTestWorld.StartAsync();
        var common = w.Wait(w.Client.GetText(w.Server.Url("/config/common.json")));
        var @base = w.Wait(w.Client.GetText(w.Server.Url("/config/base.json")));
        Assert.Equal(200, common.StatusCode);
        Assert.True(CommonData.TryParse(common.Text, out var c, out var e1), e1);
        Assert.True(BaseData.TryParse(@base.Text, out var b, out var e2), e2);
        Assert.Equal(w.Server.Url("/pictures/menuad.png"), c.MenuAd.QuillonAd.Landscape_Link);
        // Searches the whole text, so a mark left in a field that is not compared here fails as
        // well.
        Assert.DoesNotContain("{server}", common.Text, StringComparison.Ordinal);
        Assert.Equal(w.Server.Url("/pictures/exitgame.png"), b.ExitGame.gameLink);
    }

    /// <summary>
    /// %2F is an escaped slash. With plain slashes the client would resolve the ".." parts before
    /// sending, and the server would not get to see them.
    /// </summary>
    [Theory]
    [InlineData("/config/missing.json")]
    [InlineData("/config/..%2F..%2FProgram.cs")]
    [InlineData("/pictures/..%2F..%2Fbase.json")]
    [InlineData("/pictures/notes.txt")]
    public async Task Unknown_files_and_paths_out_of_the_docs_folder_are_not_found(string path)
    {
        await using var w = await HttpTestWorld.StartAsync();
        var r = w.Wait(w.Client.GetText(w.Server.Url(path)));
        Assert.Equal(404, r.StatusCode);
        // A 404 is still an answer from the server, so it counts as an HTTP error and not as a
        // network error.
        Assert.True(r.IsHttpError);
        Assert.False(r.IsNetworkError);
    }

    [Fact]
    public async Task The_time_service_answers_in_the_day_month_year_form_the_game_parses()
    {
        await using var w = await HttpTestWorld.StartAsync();
        // A fixed clock makes the answer comparable. Day 7 and month 3 could be swapped and still
        // form a date, so the parsed value below proves their order; 9:05 shows the padding with
        // zeros.
        w.Server.Clock = () => new DateTime(2024, 3, 7, 9, 5, 0);
        var r = w.Wait(w.Client.GetText(w.Server.Url("/time")));
        Assert.Equal("07-03-2024#09:05:00", r.Text);
        Assert.True(ServerTime.TryParse(r.Text, out var t, out _));
        Assert.Equal(new DateTime(2024, 3, 7, 9, 5, 0), t);
    }

    [Fact]
    public async Task Install_pings_and_reports_are_recorded_and_listed()
    {
        await using var w = await HttpTestWorld.StartAsync();
        // Waiting for each request before sending the next fixes the order of the list checked
        // below.
        w.Wait(w.Client.GetText(w.Server.Url("/gamedownload/installcount.php?gamesid=com.quillon.ramprider")));
        w.Wait(w.Client.GetText(w.Server.Url("/report/page?name=Menu")));
        var install = Assert.Single(w.Server.Reports.OfKind("install"));
        Assert.Equal("com.quillon.ramprider", install.Query["gamesid"]);

        using var http = new HttpClient();
        var listed = await http.GetFromJsonAsync<JsonElement>(w.Server.Url("/reports"));
        // Two entries, so the request for the list is not itself recorded.
        Assert.Equal(2, listed.GetArrayLength());
        Assert.Equal("install", listed[0].GetProperty("kind").GetString());
        Assert.Equal("Menu", listed[1].GetProperty("query").GetProperty("name").GetString());
    }

    [Fact]
    public async Task Pictures_decode_off_the_main_thread_and_downloads_land_whole_on_disk()
    {
        await using var w = await HttpTestWorld.StartAsync();
        var r = w.Wait(w.Client.GetPicture(w.Server.Url("/pictures/placeholder.png")));
        Assert.Null(r.Error);
        Assert.NotNull(r.Picture);
        Assert.Equal(64, r.Picture!.Width);
        // 64 by 32 pixels with 4 bytes each, which is 8192 bytes.
        Assert.Equal(64 * 32 * 4, r.Picture.Rgba.Length);

        // A JSON document cannot be decoded as a picture; that must end in an error text, not in
        // an exception.
        var notPicture = w.Wait(w.Client.GetPicture(w.Server.Url("/config/base.json")));
        Assert.Null(notPicture.Picture);
        Assert.False(string.IsNullOrEmpty(notPicture.Error));

        // The test does not create the ads folder before it asks for the download.
        var target = Path.Combine(w.DataDir, "ads", "0.png");
        var d = w.Wait(w.Client.DownloadFile(w.Server.Url("/pictures/placeholder.png"), target));
        Assert.Null(d.Error);
        // Compares with the bytes of the earlier picture request for the same address, so a
        // shortened or altered file fails.
        Assert.Equal(r.Bytes, File.ReadAllBytes(target));
        // The partial file must be gone once the download is complete.
        Assert.False(File.Exists(target + ".part"));

        var missing = Path.Combine(w.DataDir, "ads", "1.png");
        var m = w.Wait(w.Client.DownloadFile(w.Server.Url("/pictures/none.bin"), missing));
        Assert.Equal(404, m.StatusCode);
        // The body of the 404 answer must not be saved under the target name.
        Assert.False(File.Exists(missing));
    }

    [Fact]
    public async Task Completion_is_handed_to_the_main_thread()
    {
        await using var w = await HttpTestWorld.StartAsync();
        // Taken after the await, which may resume on another thread. No await follows before Wait,
        // so the frames are stepped on this same thread.
        int main = Environment.CurrentManagedThreadId;
        // No managed thread has the id -1, so the value gives away a handler that did not run.
        int seen = -1;
        var r = w.Client.GetText(w.Server.Url("/probe"));
        // The handler can still be added after the request has started, because no frame is
        // stepped before Wait.
        r.Completed += _ => seen = Environment.CurrentManagedThreadId;
        w.Wait(r);
        Assert.Equal(main, seen);
        Assert.Equal("ok", r.Text);
    }

    [Fact]
    public async Task Faults_set_through_the_admin_route_change_the_answers_of_one_route()
    {
        await using var w = await HttpTestWorld.StartAsync();
        using var http = new HttpClient();
        // This body is an array and the next two are single objects; the admin route takes both
        // forms.
        using var probeFault = JsonContent.Create(new[] { new { route = "/probe", status = 500, times = 1 } });
        using var timeFault = JsonContent.Create(new { route = "/time", drop = true });
        using var baseFault = JsonContent.Create(new { route = "/config/base.json", notJson = true });
        var post = await http.PostAsync(w.Server.Url("/admin/faults"), probeFault);
        Assert.True(post.IsSuccessStatusCode);
        await http.PostAsync(w.Server.Url("/admin/faults"), timeFault);
        await http.PostAsync(w.Server.Url("/admin/faults"), baseFault);

        var first = w.Wait(w.Client.GetText(w.Server.Url("/probe")));
        Assert.Equal(500, first.StatusCode);
        Assert.Equal("HTTP/1.1 500 Internal Server Error", first.Error);
        Assert.Contains("500", first.Text, StringComparison.Ordinal); // the body of an error status still arrives
        var second = w.Wait(w.Client.GetText(w.Server.Url("/probe")));
        Assert.Equal(200, second.StatusCode); // the fault was for one request only

        var dropped = w.Wait(w.Client.GetText(w.Server.Url("/time")));
        Assert.True(dropped.IsNetworkError);
        // No response arrived, so there is no status to report and the code stays 0.
        Assert.Equal(0, dropped.StatusCode);

        var page = w.Wait(w.Client.GetText(w.Server.Url("/config/base.json")));
        Assert.Equal(200, page.StatusCode);
        // The status is 200 and only parsing shows that the page is not the document.
        Assert.False(BaseData.TryParse(page.Text, out _, out _));

        // With the faults deleted, the route that has just failed to parse must give a readable
        // record again.
        await http.DeleteAsync(w.Server.Url("/admin/faults"));
        Assert.True(BaseData.TryParse(w.Wait(w.Client.GetText(w.Server.Url("/config/base.json"))).Text, out _, out _));
    }

    [Fact]
    public async Task A_server_slower_than_the_time_out_and_an_aborted_request_end_as_network_errors()
    {
        await using var w = await HttpTestWorld.StartAsync();
        // The delay is ten times the 0.5 second time-out, so a busy machine does not change the
        // outcome.
        w.Server.Faults.Add(new Fault { Route = "/probe", DelayMs = 5000 });
        var slow = w.Wait(w.Client.GetText(w.Server.Url("/probe"), timeoutSeconds: 0.5f));
        Assert.True(slow.IsNetworkError);
        Assert.Equal("Request timeout", slow.Error);

        var aborted = w.Client.GetText(w.Server.Url("/probe"));
        aborted.Abort();
        // Checked without Wait: an abort has to finish the request at once, with no frame stepped.
        Assert.True(aborted.IsDone);
        Assert.Equal("Request aborted", aborted.Error);
    }

    [Fact]
    public async Task Faults_can_come_from_a_file_at_start()
    {
        using var folder = new TempFolder("rr-faults");
        var file = folder.File("faults.json");
        // The file has to exist before the server starts, as it is handed over at start.
        File.WriteAllText(file, """[{"route":"/config/common.json","status":404}]""");
        await using var w = await HttpTestWorld.StartAsync(faultsFile: file);
        Assert.Equal(404, w.Wait(w.Client.GetText(w.Server.Url("/config/common.json"))).StatusCode);
        // Only the route named in the file is affected.
        Assert.Equal(200, w.Wait(w.Client.GetText(w.Server.Url("/config/base.json"))).StatusCode);
    }

    [Fact]
    public async Task Nothing_listening_is_a_network_error_and_bad_addresses_never_throw()
    {
        await using var w = await HttpTestWorld.StartAsync();
        var closed = w.Wait(w.Client.GetText($"http://127.0.0.1:{HttpTestWorld.ClosedPort()}/config/base.json"));
        Assert.True(closed.IsNetworkError);
        Assert.StartsWith("Cannot connect to destination host", closed.Error, StringComparison.Ordinal);
        // An empty text, one without a scheme and two schemes other than HTTP: each must come back
        // as a request that ended in a network error, since an exception from GetText would fail
        // the test.
        foreach (var bad in new[] { "", "not a url", "ftp://127.0.0.1/x", "jar:file:///x!/assets/a.txt" })
        {
            var r = w.Wait(w.Client.GetText(bad));
            Assert.True(r.IsNetworkError, bad);
        }
    }
}
