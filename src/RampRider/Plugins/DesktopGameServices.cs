/*
 * Posts scores and achievement progress to a game server, reads leaderboards and achievements from
 * it, and loads and stores saved games. Report methods turn their call into a path and a JSON
 * body, append it to a queue file and deliver that file from the front; what stays undelivered is
 * written back. Reads and saved games skip the queue and get one attempt. Both routes end in
 * Request, which takes the token from the account sign-in object and turns a missing session or a
 * network failure into null. A semaphore keeps queue deliveries from overlapping, and results go
 * back through the done callbacks.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using RampRider.Engine;
using RampRider.Game;

namespace RampRider.Host.Plugins;

/// <summary>
/// The game services on the publisher's server for the signed-in player. A report that cannot be delivered (no
/// server, or no valid session) is queued in the data folder and sent before the next one, or at the next sign-in.
/// </summary>
public sealed class DesktopGameServices : IGameServicesClient, IDisposable
{
    public const string QueueFile = "pending-game-reports.json";

    private readonly string _server;
    private readonly string _queuePath;
    private readonly DesktopAccountSignIn _accounts;
    private readonly HttpClient _http;
    /// <summary>
    /// Held across the whole read, deliver and write of the queue file. Without it, two overlapping
    /// reports would load the same list, send its entries twice, and the later write would
    /// overwrite the earlier one's leftovers.
    /// </summary>
    private readonly SemaphoreSlim _gate = new(1, 1);

    public DesktopGameServices(string server, string dataDir, DesktopAccountSignIn accounts, HttpClient http)
    {
        // The request paths start with a slash, so a trailing one here would double it.
        _server = server.TrimEnd('/');
        _queuePath = Path.Combine(dataDir, DesktopAccountSignIn.Folder, QueueFile);
        _accounts = accounts;
        _http = http;
        // Reports that waited for a session go out as soon as there is one.
        accounts.SignedIn += service =>
        {
            // The event fires for whichever service was signed in to, hence the filter. The
            // session is saved before the event is raised, so the flush can already read its
            // token.
            if (service == SignInSystem.GameServices) _ = FlushAsync();
        };
    }

    /// <summary>
    /// Path is relative to the server and Body is finished JSON, so a queued report can be replayed
    /// after a restart without knowing which kind it was.
    /// </summary>
    internal sealed record PendingReport(string Path, string Body);

    /// <summary>
    /// Escaping keeps the id a single path segment: "a/b" becomes "a%2Fb".
    /// </summary>
    public void ReportScore(string leaderboardId, long score, Action<bool> done) =>
        Report("/games/scores/" + Uri.EscapeDataString(leaderboardId), JsonSerializer.Serialize(new Dictionary<string, long> { ["score"] = score }, HostJson.Default.DictionaryStringInt64), done);

    public void ReportProgress(string achievementId, double progress, Action<bool> done) =>
        Report("/games/achievements/" + Uri.EscapeDataString(achievementId) + "/progress", JsonSerializer.Serialize(new Dictionary<string, double> { ["progress"] = progress }, HostJson.Default.DictionaryStringDouble), done);

    public void IncrementAchievement(string achievementId, int steps, Action<bool> done) =>
        Report("/games/achievements/" + Uri.EscapeDataString(achievementId) + "/increment", JsonSerializer.Serialize(new Dictionary<string, int> { ["steps"] = steps }, HostJson.Default.DictionaryStringInt32), done);

    private void Report(string path, string body, Action<bool> done) => _ = ReportAsync(path, body, done);

    private async Task ReportAsync(string path, string body, Action<bool> done)
    {
        await _gate.WaitAsync().ConfigureAwait(false);
        bool sent;
        try
        {
            var queue = ReadQueue();
            // The new report joins at the end, so older ones go first. An empty remainder
            // therefore means that this one has left the queue too.
            queue.Add(new PendingReport(path, body));
            int delivered = await DeliverAsync(queue).ConfigureAwait(false);
            var left = queue.Skip(delivered).ToList();
            WriteQueue(left);
            sent = left.Count == 0;
            if (!sent) Log.Info($"---- Game services unreachable; {left.Count} report(s) kept to send later.");
        }
        finally
        {
            _gate.Release();
        }
        // Runs after the gate is released, so a callback that waits for FlushAsync is not blocked
        // by its own report. False means the report is still queued, and the caller need not
        // repeat it.
        done(sent);
    }

    /// <summary>Sends what is queued (after a sign-in, say); true when nothing is left.</summary>
    public async Task<bool> FlushAsync()
    {
        await _gate.WaitAsync().ConfigureAwait(false);
        try
        {
            var queue = ReadQueue();
            if (queue.Count == 0) return true;
            int delivered = await DeliverAsync(queue).ConfigureAwait(false);
            WriteQueue(queue.Skip(delivered).ToList());
            return delivered == queue.Count;
        }
        finally
        {
            _gate.Release();
        }
    }

    /// <summary>
    /// Reads the file without taking the gate, so during a delivery it still counts reports that
    /// have just been sent.
    /// </summary>
    public int QueuedCount => ReadQueue().Count;

    // In order, stopping at the first that cannot be delivered; a report the server refuses as malformed is dropped.
    private async Task<int> DeliverAsync(List<PendingReport> queue)
    {
        // Counts the reports to remove from the front. With three queued and no answer to the
        // second, i stays 1 and the last two are kept. A malformed one advances i as well,
        // otherwise it would block those behind it.
        int i = 0;
        for (; i < queue.Count; i++)
        {
            // The content is built anew for each attempt, because Request disposes it along with
            // the message.
            var status = await SendAsync(HttpMethod.Post, queue[i].Path, new StringContent(queue[i].Body, Encoding.UTF8, "application/json")).ConfigureAwait(false);
            if (status == null || status == HttpStatusCode.Unauthorized) break;
            if (status == HttpStatusCode.BadRequest) Log.Warning($"Game services refused a report to {queue[i].Path}; dropped.");
        }
        return i;
    }

    private async Task<HttpStatusCode?> SendAsync(HttpMethod method, string path, HttpContent? content)
    {
        using var r = await Request(method, path, content).ConfigureAwait(false);
        return r?.StatusCode;
    }

    /// <summary>A request with the session's token; null when signed out or the server cannot be reached.</summary>
    private async Task<HttpResponseMessage?> Request(HttpMethod method, string path, HttpContent? content)
    {
        string? token = _accounts.AccessToken(SignInSystem.GameServices);
        if (token == null)
        {
            // No request message takes ownership of the content on this path, so it is disposed
            // here.
            content?.Dispose();
            return null;
        }
        using var request = new HttpRequestMessage(method, _server + path) { Content = content };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        try
        {
            var response = await _http.SendAsync(request).ConfigureAwait(false);
            if (response.StatusCode == HttpStatusCode.Unauthorized)
            {
                Log.Warning("Game services: the session is no longer accepted; sign in again.");
                // Deletes the stored session, so later calls get no token and return null without
                // contacting the server. The 401 response is still returned, which stops a running
                // delivery.
                _accounts.Forget(SignInSystem.GameServices);
            }
            // The caller owns the response and must dispose it.
            return response;
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or IOException)
        {
            // An HttpClient timeout arrives as TaskCanceledException and so counts as not reached.
            Log.Info($"---- Game services at {_server} not reached: {ex.Message}");
            return null;
        }
    }

    /// <summary>
    /// ToList reads the rows while the document is still open and inside Get's try, so one row with
    /// a missing property makes the whole result null.
    /// </summary>
    public void LoadLeaderboard(string leaderboardId, Action<IReadOnlyList<LeaderboardRow>?> done) => _ = Get("/games/leaderboards/" + Uri.EscapeDataString(leaderboardId), json =>
        json.RootElement.EnumerateArray().Select(e => new LeaderboardRow(e.GetProperty("rank").GetInt32(), e.GetProperty("player").GetString() ?? "", e.GetProperty("score").GetInt64())).ToList(), done);

    public void LoadAchievements(Action<IReadOnlyList<AchievementRow>?> done) => _ = Get("/games/achievements", json =>
        json.RootElement.EnumerateArray().Select(e => new AchievementRow(e.GetProperty("id").GetString() ?? "", e.GetProperty("id").GetString() ?? "", e.GetProperty("progress").GetDouble(), e.GetProperty("unlocked").GetBoolean())).ToList(), done);

    private async Task Get<T>(string path, Func<JsonDocument, IReadOnlyList<T>> read, Action<IReadOnlyList<T>?> done)
    {
        IReadOnlyList<T>? rows = null;
        using (var r = await Request(HttpMethod.Get, path, null).ConfigureAwait(false))
        {
            if (r is { IsSuccessStatusCode: true })
            {
                try
                {
                    using var doc = JsonDocument.Parse(await r.Content.ReadAsStringAsync().ConfigureAwait(false));
                    rows = read(doc);
                }
                catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
                {
                    Log.Warning($"Game services answered {path} with something unreadable: {ex.Message}");
                }
            }
        }
        // Null covers no session, no connection, an error status and an unreadable answer; an
        // empty list means the server answered with no rows.
        done(rows);
    }

    public void OpenSavedGame(string name, Action<byte[]?> done) => _ = OpenAsync(name, done);

    private async Task OpenAsync(string name, Action<byte[]?> done)
    {
        byte[]? data = null;
        using (var r = await Request(HttpMethod.Get, "/games/saves/" + Uri.EscapeDataString(name), null).ConfigureAwait(false))
        {
            // An empty array tells the caller that the server answered without content, while null
            // means the load failed.
            if (r?.StatusCode == HttpStatusCode.NoContent) data = [];
            else if (r is { IsSuccessStatusCode: true }) data = await r.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
        }
        done(data);
    }

    public void CommitSavedGame(string name, byte[] data, Action<bool> done) => _ = CommitAsync(name, data, done);

    private async Task CommitAsync(string name, byte[] data, Action<bool> done)
    {
        var status = await SendAsync(HttpMethod.Put, "/games/saves/" + Uri.EscapeDataString(name), new ByteArrayContent(data)).ConfigureAwait(false);
        // Only status 200 counts as saved. A failed save is not queued, so trying again is up to
        // the caller.
        done(status == HttpStatusCode.OK);
    }

    public void Dispose() => _gate.Dispose();

    private List<PendingReport> ReadQueue()
    {
        if (!File.Exists(_queuePath)) return new List<PendingReport>();
        try
        {
            return JsonSerializer.Deserialize(File.ReadAllText(_queuePath), HostJson.Default.ListPendingReport) ?? new List<PendingReport>();
        }
        catch (Exception ex) when (ex is JsonException or IOException)
        {
            Log.Warning($"Queued game reports unreadable ({ex.Message}); starting a new queue.");
            return new List<PendingReport>();
        }
    }

    private void WriteQueue(List<PendingReport> queue)
    {
        if (queue.Count == 0)
        {
            // A missing file and an empty queue mean the same to ReadQueue.
            File.Delete(_queuePath);
            return;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(_queuePath)!);
        // Writing beside the queue and then moving over it keeps the previous file whole if the
        // write is interrupted.
        string temp = _queuePath + ".tmp";
        File.WriteAllText(temp, JsonSerializer.Serialize(queue, HostJson.Default.ListPendingReport));
        File.Move(temp, _queuePath, overwrite: true);
    }
}
