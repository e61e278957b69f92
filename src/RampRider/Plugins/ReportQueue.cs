using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using RampRider.Engine;

namespace RampRider.Host.Plugins;

/// <summary>One report for the publisher: a reached page or event, a dialog's answer, or a crash.</summary>
public sealed record ReportEntry(string Kind, string Sink, string Name, int? Level = null, IReadOnlyDictionary<string, string>? Values = null);

/// <summary>
/// Reports on their way to the publisher's server. Each report gets a unique id and is appended to a journal
/// in the data folder at once (one short write, flushed to the system, so a crash of the game loses nothing);
/// a background thread sends what the journal holds past the sent mark in batches, and moves the mark (written
/// atomically) only when the server has taken a batch. While the server cannot be reached the reports wait on
/// disk, also across restarts, and go out later. A batch whose answer was lost is sent again; the server keeps
/// one copy per id, so nothing is counted twice. Nothing here ever waits on the network in the caller's thread.
/// </summary>
public sealed class ReportQueue : IDisposable
{
    /// <summary>One journal line: the keys in this order, as the server reads them.</summary>
    internal sealed record ReportLine(
        [property: JsonPropertyName("id")] string Id,
        [property: JsonPropertyName("kind")] string Kind,
        [property: JsonPropertyName("sink")] string Sink,
        [property: JsonPropertyName("name")] string Name,
        [property: JsonPropertyName("level")] int? Level,
        [property: JsonPropertyName("values")] IReadOnlyDictionary<string, string>? Values,
        [property: JsonPropertyName("version")] string Version,
        [property: JsonPropertyName("install")] string Install,
        [property: JsonPropertyName("time")] string Time);

    public const string JournalName = "reports.jsonl";
    public const string MarkName = "reports.sent";
    public const string InstallIdName = "install-id";
    public const int BatchSize = 100;
    public const int MaxLineBytes = 16 * 1024;

    private readonly object _gate = new();
    private readonly string _journal;
    private readonly string _mark;
    private readonly HttpClient _http;
    private readonly Uri? _endpoint;
    private readonly SemaphoreSlim _wake = new(0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task? _sender;
    private FileStream? _append;
    private bool _outageSaid;
    private bool _writeFailureSaid;
    private bool _disposed;

    /// <param name="folder">Where the journal and the sent mark live (made when missing).</param>
    /// <param name="endpoint">The server's batch address; null or not http(s): reports are only kept.</param>
    /// <param name="version">The game's version, carried by every report.</param>
    /// <param name="handler">The HTTP stack (tests put a failing one in); the system's by default.</param>
    /// <param name="background">False: nothing is sent until <see cref="TrySendPending"/> is called (tests).</param>
    public ReportQueue(string folder, string? endpoint, string version, HttpMessageHandler? handler = null, bool background = true)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // An unwritable data folder costs the reports of this run, never the game.
            Log.Error($"Reports: the folder {folder} cannot be made ({ex.Message}); reports of this run are not kept.");
            _writeFailureSaid = true;
        }
        Folder = folder;
        Version = version ?? "";
        _journal = Path.Combine(folder, JournalName);
        _mark = Path.Combine(folder, MarkName);
        InstallId = LoadInstallId(Path.Combine(folder, InstallIdName));
        if (Uri.TryCreate(endpoint, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)) _endpoint = uri;
        else if (!string.IsNullOrEmpty(endpoint)) Log.Error($"Reports: '{endpoint}' is not an http or https address; reports are kept, not sent.");
        _http = handler == null ? new HttpClient() : new HttpClient(handler);
        _http.Timeout = TimeSpan.FromSeconds(10);
        if (background && _endpoint != null) _sender = Task.Run(SendLoop);
    }

    public string Folder { get; }
    public string Version { get; }
    /// <summary>A random id made once per data folder: reports of one installation carry the same one.</summary>
    public string InstallId { get; }

    /// <summary>Seconds between attempts while the server cannot be reached (doubling, up to a minute).</summary>
    public double RetrySeconds { get; set; } = 2;

    /// <summary>Reports written and not yet taken by the server.</summary>
    public int PendingCount
    {
        get
        {
            lock (_gate) return ReadPending(int.MaxValue, out _).Count;
        }
    }

    /// <summary>Keeps a report; it is on disk when this returns. Safe from any thread.</summary>
    public string Enqueue(ReportEntry entry)
    {
        string id = Guid.NewGuid().ToString("N");
        var line = JsonSerializer.Serialize(new ReportLine(id, entry.Kind, entry.Sink, Cut(entry.Name, 256), entry.Level, entry.Values,
            Version, InstallId, DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture)), HostJson.Default.ReportLine);
        var bytes = Encoding.UTF8.GetBytes(line + "\n");
        if (bytes.Length > MaxLineBytes)
        {
            Log.Error($"Reports: a {entry.Kind} report of {bytes.Length} bytes is too large and was not kept.");
            return id;
        }
        lock (_gate)
        {
            if (_disposed) return id;
            try
            {
                var file = OpenAppend();
                file.Write(bytes);
                file.Flush();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                if (!_writeFailureSaid) Log.Error($"Reports: could not keep a {entry.Kind} report ({ex.Message}); later failures are not logged.");
                _writeFailureSaid = true;
                _append?.Dispose();
                _append = null;
                return id;
            }
        }
        if (_sender != null) _wake.Release();
        return id;
    }

    /// <summary>Sends what is pending, batch by batch; true when nothing is left. Blocks: call it off the main thread.</summary>
    public bool TrySendPending()
    {
        if (_endpoint == null) return false;
        while (true)
        {
            List<string> lines;
            long end;
            lock (_gate) lines = ReadPending(BatchSize, out end);
            if (lines.Count == 0)
            {
                Compact();
                return true;
            }
            if (!Post(lines)) return false;
            lock (_gate) WriteMark(end);
        }
    }

    private bool Post(List<string> lines)
    {
        var body = "[" + string.Join(",", lines) + "]";
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, _endpoint) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
            using var answer = _http.Send(request, _stop.Token);
            if (!answer.IsSuccessStatusCode) throw new HttpRequestException($"the server answered {(int)answer.StatusCode}");
            if (_outageSaid) Log.Info("---- Reports: the publisher's server takes reports again.");
            _outageSaid = false;
            return true;
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or OperationCanceledException or IOException)
        {
            if (!_outageSaid) Log.Info($"---- Reports: the publisher's server cannot be reached ({ex.Message}); reports are kept on disk.");
            _outageSaid = true;
            return false;
        }
    }

    private async Task SendLoop()
    {
        double wait = RetrySeconds;
        while (!_stop.IsCancellationRequested)
        {
            bool done;
            try { done = TrySendPending(); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Reports: {ex.Message}");
                done = false;
            }
            wait = done ? RetrySeconds : Math.Min(wait * 2, 60);
            try
            {
                if (done) await _wake.WaitAsync(_stop.Token).ConfigureAwait(false);
                else await Task.Delay(TimeSpan.FromSeconds(wait), _stop.Token).ConfigureAwait(false);
                // Let a burst of reports gather into one batch.
                await Task.Delay(250, _stop.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    // Lines past the mark, complete ones only (a line torn by a power cut is skipped with a log line).
    private List<string> ReadPending(int max, out long end)
    {
        long mark = ReadMark();
        end = mark;
        var lines = new List<string>();
        if (!File.Exists(_journal)) return lines;
        _append?.Flush();
        using var file = new FileStream(_journal, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (mark > file.Length)
        {
            Log.Error("Reports: the sent mark lies past the journal's end; sending the journal again (the server keeps one copy of each).");
            mark = 0;
            end = 0;
        }
        file.Position = mark;
        var buffer = new MemoryStream();
        long position = mark;
        int b;
        while (lines.Count < max && (b = file.ReadByte()) >= 0)
        {
            position++;
            if (b != '\n')
            {
                buffer.WriteByte((byte)b);
                continue;
            }
            var text = Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
            buffer.SetLength(0);
            end = position;
            if (IsReport(text)) lines.Add(text);
            else if (text.Length > 0) Log.Error("Reports: a damaged line in the journal was skipped.");
        }
        return lines;
    }

    private static bool IsReport(string text)
    {
        if (text.Length == 0) return false;
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("id", out _);
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private long ReadMark()
    {
        try
        {
            return File.Exists(_mark) && long.TryParse(File.ReadAllText(_mark).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long m) && m >= 0 ? m : 0;
        }
        catch (IOException)
        {
            return 0;
        }
    }

    private void WriteMark(long mark) => DurableFile.WriteAllBytes(_mark, Encoding.ASCII.GetBytes(mark.ToString(CultureInfo.InvariantCulture)));

    // Everything sent: start the journal afresh. The mark goes back first, so a crash in between sends the old
    // reports again (kept once by the server) rather than skipping new ones.
    private void Compact()
    {
        lock (_gate)
        {
            if (!File.Exists(_journal) || ReadMark() == 0) return;
            var length = new FileInfo(_journal).Length;
            if (ReadMark() < length) return;
            WriteMark(0);
            OpenAppend().SetLength(0);
        }
    }

    private FileStream OpenAppend()
    {
        if (_append != null) return _append;
        _append = new FileStream(_journal, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
        _append.Seek(0, SeekOrigin.End);
        // A last line cut short by a power cut must not swallow the next report.
        if (_append.Length > 0)
        {
            _append.Seek(-1, SeekOrigin.End);
            bool ends = _append.ReadByte() == '\n';
            _append.Seek(0, SeekOrigin.End);
            if (!ends) _append.WriteByte((byte)'\n');
        }
        return _append;
    }

    private static string LoadInstallId(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                var kept = File.ReadAllText(path).Trim();
                if (kept.Length is > 0 and <= 64) return kept;
            }
            var id = Guid.NewGuid().ToString("N");
            DurableFile.WriteAllBytes(path, Encoding.ASCII.GetBytes(id));
            return id;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Reports: the installation id could not be kept ({ex.Message}).");
            return Guid.NewGuid().ToString("N");
        }
    }

    private static string Cut(string? s, int max) => s == null ? "" : s.Length <= max ? s : s[..max];

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _append?.Dispose();
            _append = null;
        }
        _stop.Cancel();
        try { _sender?.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
        _http.Dispose();
        _stop.Dispose();
        _wake.Dispose();
    }
}
