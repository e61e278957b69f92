/*
 * Runs the web application that answers a game's calls to its publisher. StartAsync is the way in:
 * it opens the stores, registers the routes, starts listening and only then learns its own
 * address. A request first passes ApplyFaults, which may delay it, answer in the route's place or
 * slow the real answer down; otherwise it goes on to the routes set up in Map and in the other
 * route classes. Incoming reports go to the in-memory log through Record, to the SQLite store, or
 * to both. The host owns both stores and closes them in DisposeAsync, after the server has
 * stopped.
 */
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace RampRider.PublisherServer;

/// <summary>
/// The publisher's server on loopback: the common and base documents (read from the docs folder on every request,
/// with "{server}" replaced by this server's address), pictures, the exit web page, the time service, the install
/// ping, report routes and a probe page. Every report is recorded (GET /reports). Faults can be injected per route,
/// through <see cref="Faults"/>, POST /admin/faults or a faults file. Tests start it in-process with port 0.
/// </summary>
public sealed class PublisherServerHost : IAsyncDisposable
{
    /// <summary>The time service's answer format: day-month-year#hour:minute:second.</summary>
    public const string TimeFormat = "dd-MM-yyyy#HH:mm:ss";

    /// <summary>
    /// Sent with status 200 by the NotJson fault, as a network's sign-in page would be: a client
    /// that checks the status alone sees success and has to notice when parsing.
    /// </summary>
    public const string NotJsonBody = "<html><head><title>Service Unavailable</title></head><body><h1>Please sign in to the network</h1></body></html>";

    private readonly WebApplication _app;

    /// <summary>The largest report batch taken, in characters.</summary>
    public const int MaxBatchChars = 4 * 1024 * 1024;

    /// <summary>
    /// Private, so that instances come from StartAsync alone, which also fills in Games, Identity,
    /// Port and BaseUrl afterwards.
    /// </summary>
    private PublisherServerHost(WebApplication app, string docsDirectory, FaultTable faults, ReportLog reports, ReportStore store)
    {
        _app = app;
        Store = store;
        DocsDirectory = docsDirectory;
        Faults = faults;
        Reports = reports;
    }

    /// <summary>The docs folder shipped next to the server.</summary>
    public static string DefaultDocsDirectory => Path.Combine(AppContext.BaseDirectory, "docs");

    /// <summary>The bound address, such as "http://127.0.0.1:43567" (no trailing "/").</summary>
    public string BaseUrl { get; private set; } = "";
    /// <summary>
    /// The port really bound, which differs from the one asked for when that was 0; it stays 0
    /// until StartAsync has the server listening.
    /// </summary>
    public int Port { get; private set; }
    public string DocsDirectory { get; }
    public FaultTable Faults { get; }
    public ReportLog Reports { get; }
    /// <summary>The game's batched reports, in SQLite.</summary>
    public ReportStore Store { get; }

    /// <summary>The game services' players, tokens, scores, achievements and saved games (same database file).</summary>
    public GameServicesStore Games { get; private set; } = null!;

    /// <summary>
    /// Set by StartAsync before the game services' routes are mapped, since those take it as an
    /// argument; it shares the Games store for players and tokens.
    /// </summary>
    public IdentityService Identity { get; private set; } = null!;

    /// <summary>The time the time service reports; the local clock unless a test fixes it.</summary>
    public Func<DateTime> Clock { get; set; } = () => DateTime.Now;

    /// <summary>An address on this server.</summary>
    public string Url(string path) => BaseUrl + (path.StartsWith('/') ? path : "/" + path);

    /// <summary>Starts the server on 127.0.0.1:<paramref name="port"/> (0: a free port) and returns once it listens; the game's reports go to the SQLite file <paramref name="database"/>, or stay in memory for this run without one.</summary>
    public static async Task<PublisherServerHost> StartAsync(int port = 0, string? docsDirectory = null, string? faultsFile = null, bool quiet = true, string? database = null)
    {
        // The port, the docs folder and the faults file are dealt with before a store is opened or
        // a socket bound, so a bad argument fails with nothing to clean up.
        if (port is < 0 or > 65535) throw new ArgumentOutOfRangeException(nameof(port), port, "A port is 0 to 65535.");
        var docs = Path.GetFullPath(docsDirectory ?? DefaultDocsDirectory);
        if (!Directory.Exists(docs)) throw new DirectoryNotFoundException($"No docs folder at {docs}.");
        var faults = new FaultTable();
        if (faultsFile != null) faults.LoadFile(faultsFile);
        var reports = new ReportLog();
        var store = new ReportStore(database ?? ":memory:");

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, port));
        builder.Logging.ClearProviders();
        if (!quiet) builder.Logging.AddSimpleConsole().SetMinimumLevel(LogLevel.Warning);
        var app = builder.Build();
        var host = new PublisherServerHost(app, docs, faults, reports, store);
        // Games has to exist before Identity, which is built on it, and both before the route
        // mapping below that receives them.
        host.Games = new GameServicesStore(database ?? ":memory:");
        host.Identity = new IdentityService(host.Games);
        host.Map(app);
        GameServicesRoutes.Map(app, host.Identity, host.Games);
        await app.StartAsync().ConfigureAwait(false);

        // With port 0 the system picks the port during StartAsync, so the address can be read only
        // now. Kestrel was given a single endpoint, hence First. Route handlers read BaseUrl when
        // a request arrives, not when they are mapped, which is why mapping them earlier works.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var uri = new Uri(address);
        host.Port = uri.Port;
        host.BaseUrl = $"http://127.0.0.1:{uri.Port}";
        return host;
    }

    /// <summary>
    /// Completes when the application is told to stop, for example by Ctrl+C; it doesn't dispose
    /// the host, so the caller still has to.
    /// </summary>
    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    /// <summary>
    /// The server stops first so that running requests can finish while the stores are open;
    /// closing a store earlier would make their handlers fail.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
        Store.Dispose();
        Games.Dispose();
    }

    /// <summary>
    /// Called once, before the application starts. Handlers that touch files read them anew on each
    /// request, so edits to the docs folder show without a restart.
    /// </summary>
    private void Map(WebApplication app)
    {
        // Sits in front of the endpoints, those mapped later by GameServicesRoutes included, so a
        // fault can answer without the route running.
        app.Use(ApplyFaults);

        app.MapGet("/", () => Results.Text(
            "RampRider publisher server\n" +
            "GET /config/common.json, /config/base.json   the documents (from " + DocsDirectory + ")\n" +
            "GET /pictures/{name}                          pictures (placeholders when the file is missing)\n" +
            "GET /exit/index.html                          the exit web page\n" +
            "GET /time                                     server time, " + TimeFormat + "\n" +
            "GET /gamedownload/installcount.php?gamesid=   install ping\n" +
            "GET|POST /report/{kind}                       reports\n" +
            "GET /probe                                    connectivity probe\n" +
            "GET /legacy/allcomman.xml, /legacy/backup/... the older services' XML document\n" +
            "POST /analytics/batch                         the game's batched reports (kept once per id)\n" +
            "GET /analytics/reports                        the stored reports, as JSON\n" +
            "GET /report-page                              the publisher's report page\n" +
            "GET /reports                                  reports received, as JSON\n" +
            "GET|POST|DELETE /admin/faults                 fault injection\n" +
            GameServicesRoutes.Help + HouseAdRoutes.Help));
        HouseAdRoutes.Map(app);

        app.MapGet("/probe", () => Results.Text("ok"));
        LegacyRoutes.Map(app, this);

        // The empty folder makes the docs folder itself the root. The route takes a single path
        // segment, and whatever file it names is sent as application/json.
        app.MapGet("/config/{name}", (string name) =>
        {
            var path = SafePath("", name);
            if (path == null || !File.Exists(path)) return Results.NotFound();
            var text = File.ReadAllText(path).Replace("{server}", BaseUrl, StringComparison.Ordinal);
            return Results.Text(text, "application/json", Encoding.UTF8);
        });

        // The catch-all parameter lets names contain subfolders. A name that SafePath refuses gets
        // 404 before the placeholder is considered.
        app.MapGet("/pictures/{**name}", (string name) =>
        {
            var path = SafePath("pictures", name);
            if (path == null) return Results.NotFound();
            if (File.Exists(path)) return Results.File(File.ReadAllBytes(path), ContentType(path));
            // A missing .jpg is also answered with PNG bytes, and labelled image/png to match. The
            // requested name is the seed, so a picture looks the same on each request.
            if (name.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || name.EndsWith(".jpg", StringComparison.OrdinalIgnoreCase))
                return Results.File(PngWriter.Placeholder(name), "image/png");
            return Results.NotFound();
        });

        app.MapGet("/exit/{**name}", (string name) =>
        {
            var path = SafePath("exit", string.IsNullOrEmpty(name) ? "index.html" : name);
            if (path == null || !File.Exists(path)) return Results.NotFound();
            return Results.Text(File.ReadAllText(path).Replace("{server}", BaseUrl, StringComparison.Ordinal), ContentType(path), Encoding.UTF8);
        });

        // The invariant culture keeps the separators and digits as TimeFormat has them, whatever
        // the machine's regional settings.
        app.MapGet("/time", () => Results.Text(Clock().ToString(TimeFormat, CultureInfo.InvariantCulture)));

        // Kept twice: in the log behind GET /reports, and in SQLite, where the report page counts
        // installs per day. Without a gamesid, an empty string is stored.
        app.MapGet("/gamedownload/installcount.php", (HttpContext ctx) =>
        {
            Record("install", ctx, "");
            Store.AddInstall(ctx.Request.Query["gamesid"].ToString(), DateTime.UtcNow);
            return Results.Text("ok");
        });

        app.MapMethods("/report/{**kind}", ["GET", "POST"], async (HttpContext ctx, string kind) =>
        {
            string body;
            using (var reader = new StreamReader(ctx.Request.Body, Encoding.UTF8))
                body = await reader.ReadToEndAsync(ctx.RequestAborted).ConfigureAwait(false);
            // The log keeps at most the first 65,536 characters of a body; the rest is dropped and
            // the sender still gets "ok".
            Record(string.IsNullOrEmpty(kind) ? "report" : kind, ctx, body.Length > 64 * 1024 ? body[..(64 * 1024)] : body);
            return Results.Text("ok");
        });

        app.MapPost("/analytics/batch", async (HttpContext ctx) =>
        {
            string body;
            using (var reader = new StreamReader(ctx.Request.Body, Encoding.UTF8))
            {
                // One character more than the limit is enough to tell a full batch from an
                // oversized one without reading on: 4,194,304 characters pass, 4,194,305 fill the
                // buffer and give 413. ReadBlockAsync matters here, as a plain read may return
                // before the buffer is full.
                var buffer = new char[MaxBatchChars + 1];
                int read = await reader.ReadBlockAsync(buffer, ctx.RequestAborted).ConfigureAwait(false);
                if (read > MaxBatchChars) return Results.StatusCode(413);
                body = new string(buffer, 0, read);
            }
            try
            {
                // Text the store rejects with a JSON or argument exception becomes a 400 carrying
                // the message; other exceptions, such as database errors, aren't caught here.
                int stored = Store.AddBatch(body, DateTime.UtcNow);
                return Results.Json(new { stored });
            }
            catch (Exception ex) when (ex is JsonException or ArgumentException)
            {
                return Results.BadRequest(ex.Message);
            }
        });
        app.MapGet("/analytics/reports", () => Results.Json(Store.All()));
        app.MapGet("/report-page", () => Results.Content(ReportPage.Render(Store), "text/html; charset=utf-8"));

        app.MapGet("/reports", () => Results.Json(Reports.All));
        app.MapDelete("/reports", () => { Reports.Clear(); return Results.Ok(); });

        app.MapGet("/admin/faults", () => Results.Json(Faults.All));
        // Takes one fault object or an array of them. The list is deserialized in full before the
        // first Add, so a JSON error adds no faults. A JSON null deserializes to a null fault,
        // which is why NullReferenceException is among the errors answered with 400.
        app.MapPost("/admin/faults", async (HttpContext ctx) =>
        {
            try
            {
                using var doc = await JsonDocument.ParseAsync(ctx.Request.Body, cancellationToken: ctx.RequestAborted).ConfigureAwait(false);
                var list = doc.RootElement.ValueKind == JsonValueKind.Array
                    ? doc.RootElement.Deserialize<List<Fault>>() ?? []
                    : [doc.RootElement.Deserialize<Fault>()!];
                foreach (var f in list) Faults.Add(f);
                return Results.Json(Faults.All);
            }
            catch (Exception ex) when (ex is JsonException or ArgumentException or NullReferenceException)
            {
                return Results.BadRequest(ex.Message);
            }
        });
        // Without a route, all faults are cleared; with one, only that route's are removed.
        app.MapDelete("/admin/faults", (string? route) =>
        {
            if (string.IsNullOrEmpty(route)) Faults.Clear();
            else Faults.Remove(route);
            return Results.Json(Faults.All);
        });
    }

    /// <summary>
    /// The checks run in a fixed order and the first match answers, so a fault with both Status and
    /// NotJson sends the status alone. The delay is the exception: it comes first and combines with
    /// whatever follows. Drop, Status, RedirectTo and NotJson never call the route, so a report
    /// sent to it isn't recorded; a slowed answer does run the route.
    /// </summary>
    private async Task ApplyFaults(HttpContext ctx, Func<Task> next)
    {
        var path = ctx.Request.Path.Value ?? "/";
        // Fault control and the report log stay reachable even under a fault that matches all
        // paths; otherwise such a fault couldn't be lifted over HTTP. This comes before Take, so
        // these requests don't ask the table for a fault.
        if (path.StartsWith("/admin", StringComparison.OrdinalIgnoreCase) || path.Equals("/reports", StringComparison.OrdinalIgnoreCase))
        {
            await next().ConfigureAwait(false);
            return;
        }
        var fault = Faults.Take(path);
        if (fault == null)
        {
            await next().ConfigureAwait(false);
            return;
        }
        if (fault.DelayMs > 0)
        {
            // If the client gives up during the delay, nobody is left to answer and the route
            // isn't run.
            try { await Task.Delay(fault.DelayMs, ctx.RequestAborted).ConfigureAwait(false); }
            catch (OperationCanceledException) { return; }
        }
        if (fault.Drop)
        {
            // Cuts the connection without a response, so the client sees a network failure and not
            // an HTTP error.
            ctx.Abort();
            return;
        }
        if (fault.Status is int status)
        {
            ctx.Response.StatusCode = status;
            ctx.Response.ContentType = "text/html; charset=utf-8";
            await ctx.Response.WriteAsync($"<html><body><h1>{status}</h1></body></html>", ctx.RequestAborted).ConfigureAwait(false);
            return;
        }
        if (fault.RedirectTo != null)
        {
            ctx.Response.StatusCode = 302;
            ctx.Response.Headers.Location = fault.RedirectTo.Replace("{server}", BaseUrl, StringComparison.Ordinal);
            return;
        }
        if (fault.BytesPerSecond > 0)
        {
            await Trickle(ctx, next, fault.BytesPerSecond).ConfigureAwait(false);
            return;
        }
        if (fault.NotJson)
        {
            ctx.Response.StatusCode = 200;
            ctx.Response.ContentType = "text/html; charset=utf-8";
            await ctx.Response.WriteAsync(NotJsonBody, ctx.RequestAborted).ConfigureAwait(false);
            return;
        }
        await next().ConfigureAwait(false); // a delay alone
    }

    // The real answer, held back and then sent a few bytes at a time, flushed after each.
    private static async Task Trickle(HttpContext ctx, Func<Task> next, int bytesPerSecond)
    {
        // The route writes into memory in place of the connection. The finally block puts the real
        // stream back even if the route throws, so that later error handling doesn't write into
        // the discarded buffer.
        var real = ctx.Response.Body;
        using var held = new MemoryStream();
        ctx.Response.Body = held;
        try
        {
            await next().ConfigureAwait(false);
        }
        finally
        {
            ctx.Response.Body = real;
        }
        // Must be set before the first write to the real stream, which sends the headers; it lets
        // a client tell how much is still to come.
        ctx.Response.ContentLength = held.Length;
        var bytes = held.ToArray();
        // Aims at about ten writes a second. At 1000 bytes per second a 250-byte answer goes out
        // as 100, 100 and 50 bytes, with a 0.1 second pause after each. At 5 per second the
        // division gives 0, so Max makes it one byte every 0.2 seconds.
        int chunk = Math.Max(1, bytesPerSecond / 10);
        try
        {
            for (int i = 0; i < bytes.Length; i += chunk)
            {
                await real.WriteAsync(bytes.AsMemory(i, Math.Min(chunk, bytes.Length - i)), ctx.RequestAborted).ConfigureAwait(false);
                await real.FlushAsync(ctx.RequestAborted).ConfigureAwait(false);
                await Task.Delay(TimeSpan.FromSeconds((double)chunk / bytesPerSecond), ctx.RequestAborted).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>
    /// Also called by LegacyRoutes. A query key given several times becomes one value joined with
    /// commas; the time is UTC and independent of Clock.
    /// </summary>
    internal void Record(string kind, HttpContext ctx, string body)
    {
        var query = ctx.Request.Query.ToDictionary(q => q.Key, q => q.Value.ToString(), StringComparer.Ordinal);
        Reports.Add(new Report(kind, ctx.Request.Path.Value ?? "", query, body, DateTime.UtcNow));
    }

    // Only files inside the docs folder are served, whatever the request path holds.
    private string? SafePath(string folder, string name)
    {
        // Returns the full path, or null when the name is empty or leads out of the folder. The
        // path is resolved before the comparison, so "../" steps count by where they end: under
        // /docs/pictures, "a/../b.png" is accepted as b.png, while "../x.json" becomes
        // /docs/x.json and gives null. An absolute name makes Combine drop the root and fails the
        // same check.
        if (string.IsNullOrEmpty(name)) return null;
        var root = Path.GetFullPath(Path.Combine(DocsDirectory, folder));
        var full = Path.GetFullPath(Path.Combine(root, name));
        // Without the closing separator, a sibling such as /docs/pictures-old would pass as being
        // inside /docs/pictures.
        var rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSep, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>
    /// Goes by the extension alone, in any letter case; the contents aren't looked at, and an
    /// unknown extension is sent as plain binary.
    /// </summary>
    private static string ContentType(string path) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".png" => "image/png",
        ".jpg" or ".jpeg" => "image/jpeg",
        ".gif" => "image/gif",
        ".mp4" => "video/mp4",
        ".html" or ".htm" => "text/html",
        ".json" => "application/json",
        _ => "application/octet-stream",
    };
}
