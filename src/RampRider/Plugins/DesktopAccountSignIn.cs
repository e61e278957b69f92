using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using RampRider.Engine;
using RampRider.Game;

namespace RampRider.Host.Plugins;

/// <summary>
/// Signs the player in to the publisher's identity service the way a native app does: authorization code with PKCE
/// (S256) and a state check, the player's browser sent to the authorize page, the answer caught by a one-shot HTTP
/// listener on 127.0.0.1 at a port the system picks. Tokens never reach the log; they are kept in the data folder
/// only, readable by the owner alone.
/// </summary>
public sealed class DesktopAccountSignIn : IAccountSignIn
{
    public const string ClientId = "ramprider-desktop";
    public const string Folder = "signin";

    private readonly string _server;
    private readonly string _dataDir;
    private readonly Func<string, Task> _browser;
    private readonly HttpClient _http;

    /// <param name="server">The identity service's base address.</param>
    /// <param name="dataDir">Where the sessions are kept.</param>
    /// <param name="browser">Shows the authorize address to the player (the system browser, or a stand-in that follows it).</param>
    /// <param name="http">For the token request.</param>
    public DesktopAccountSignIn(string server, string dataDir, Func<string, Task> browser, HttpClient http)
    {
        _server = server.TrimEnd('/');
        _dataDir = dataDir;
        _browser = browser;
        _http = http;
    }

    /// <summary>How long the player has to finish in the browser.</summary>
    public TimeSpan BrowserTimeout { get; set; } = TimeSpan.FromMinutes(3);

    /// <summary>The name a stand-in browser signs in as (login_hint); empty lets the service choose.</summary>
    public string LoginHint { get; set; } = "";

    public Func<DateTime> UtcNow { get; set; } = static () => DateTime.UtcNow;

    /// <summary>Raised (on a worker thread) after a sign-in through the browser, with the service's name.</summary>
    public event Action<string>? SignedIn;

    public void SignIn(string service, bool silent, Action<SignInResult> done)
    {
        var kept = Load(service);
        if (kept != null && kept.ExpiresUtc > UtcNow())
        {
            done(new SignInResult(true, kept.Name, ""));
            return;
        }
        if (silent)
        {
            done(SignInResult.Failed("no session kept"));
            return;
        }
        _ = RunAsync(service, done);
    }

    private async Task RunAsync(string service, Action<SignInResult> done)
    {
        SignInResult result;
        try
        {
            result = await AuthorizeAsync(service).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is IOException or HttpRequestException or SocketException or OperationCanceledException or JsonException or InvalidOperationException)
        {
            result = SignInResult.Failed(ex.GetType().Name + ": " + ex.Message);
        }
        done(result);
    }

    /// <summary>One whole sign-in: listener, browser, state check, code exchange, session kept.</summary>
    public async Task<SignInResult> AuthorizeAsync(string service)
    {
        string verifier = Base64Url(RandomNumberGenerator.GetBytes(32));
        string challenge = Base64Url(SHA256.HashData(Encoding.ASCII.GetBytes(verifier)));
        string state = Base64Url(RandomNumberGenerator.GetBytes(16));

        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        string redirect = $"http://127.0.0.1:{port}/callback";
        string authorize = _server + "/oauth/authorize?response_type=code&client_id=" + ClientId +
            "&redirect_uri=" + Uri.EscapeDataString(redirect) + "&scope=" + Uri.EscapeDataString(service) +
            "&state=" + Uri.EscapeDataString(state) + "&code_challenge=" + challenge + "&code_challenge_method=S256" +
            (LoginHint.Length > 0 ? "&login_hint=" + Uri.EscapeDataString(LoginHint) : "");

        using var timeout = new CancellationTokenSource(BrowserTimeout);
        var answer = WaitForRedirectAsync(listener, timeout.Token);
        await _browser(authorize).ConfigureAwait(false);
        var query = await answer.ConfigureAwait(false);

        if (query.TryGetValue("error", out var error)) return SignInResult.Failed("the service refused: " + error);
        if (!query.TryGetValue("state", out var gotState) || !CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(gotState), Encoding.UTF8.GetBytes(state)))
            return SignInResult.Failed("the answer's state does not match the request");
        if (!query.TryGetValue("code", out var code) || code.Length == 0) return SignInResult.Failed("the answer carries no code");

        using var form = new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["grant_type"] = "authorization_code",
            ["code"] = code,
            ["redirect_uri"] = redirect,
            ["client_id"] = ClientId,
            ["code_verifier"] = verifier,
        });
        using var response = await _http.PostAsync(_server + "/oauth/token", form).ConfigureAwait(false);
        string body = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
        using var doc = JsonDocument.Parse(body);
        var root = doc.RootElement;
        if (!response.IsSuccessStatusCode || !root.TryGetProperty("access_token", out var token))
        {
            string why = root.TryGetProperty("error", out var e) ? e.GetString() ?? "" : ((int)response.StatusCode).ToString(System.Globalization.CultureInfo.InvariantCulture);
            return SignInResult.Failed("the token request was refused: " + why);
        }
        string name = root.TryGetProperty("player_name", out var n) ? n.GetString() ?? "" : "";
        int seconds = root.TryGetProperty("expires_in", out var ex) && ex.TryGetInt32(out var s) ? s : 0;
        Save(service, new Session(token.GetString() ?? "", name, UtcNow().AddSeconds(seconds)));
        Log.Info($"---- Signed in to '{service}' as {name}.");
        SignedIn?.Invoke(service);
        return new SignInResult(true, name, "");
    }

    /// <summary>Answers the first request on the listener with a short page and returns its query.</summary>
    private static async Task<Dictionary<string, string>> WaitForRedirectAsync(TcpListener listener, CancellationToken cancel)
    {
        using var client = await listener.AcceptTcpClientAsync(cancel).ConfigureAwait(false);
        using var stream = client.GetStream();
        var buffer = new byte[8192];
        int read = 0;
        while (read < buffer.Length)
        {
            int n = await stream.ReadAsync(buffer.AsMemory(read), cancel).ConfigureAwait(false);
            if (n == 0) break;
            read += n;
            if (Encoding.ASCII.GetString(buffer, 0, read).Contains("\r\n\r\n", StringComparison.Ordinal)) break;
        }
        string head = Encoding.ASCII.GetString(buffer, 0, read);
        string line = head.Split("\r\n", 2)[0];
        var parts = line.Split(' ');
        const string page = "<!doctype html><html><body style=\"font-family:sans-serif\"><h1>Signed in</h1><p>You can go back to RampRider.</p></body></html>";
        var reply = Encoding.UTF8.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: text/html; charset=utf-8\r\nConnection: close\r\nContent-Length: " + Encoding.UTF8.GetByteCount(page) + "\r\n\r\n" + page);
        await stream.WriteAsync(reply, cancel).ConfigureAwait(false);
        var query = new Dictionary<string, string>(StringComparer.Ordinal);
        if (parts.Length < 2 || parts[0] != "GET") return query;
        int q = parts[1].IndexOf('?', StringComparison.Ordinal);
        if (q < 0) return query;
        foreach (var pair in parts[1][(q + 1)..].Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = pair.IndexOf('=', StringComparison.Ordinal);
            string k = Uri.UnescapeDataString(eq < 0 ? pair : pair[..eq]);
            string v = eq < 0 ? "" : Uri.UnescapeDataString(pair[(eq + 1)..].Replace('+', ' '));
            query[k] = v;
        }
        return query;
    }

    public void SignOut(string service)
    {
        try
        {
            File.Delete(PathOf(service));
        }
        catch (IOException ex)
        {
            Log.Warning($"Session for '{service}' not removed: {ex.Message}");
        }
        Log.Info($"---- Signed out of '{service}'.");
    }

    public string? AccessToken(string service)
    {
        var s = Load(service);
        return s != null && s.ExpiresUtc > UtcNow() ? s.Token : null;
    }

    /// <summary>Forgets the kept session when the service says its token is no good any more.</summary>
    public void Forget(string service) => SignOut(service);

    private sealed record Session(string Token, string Name, DateTime ExpiresUtc);

    public string PathOf(string service) => Path.Combine(_dataDir, Folder, service + ".json");

    private void Save(string service, Session session)
    {
        string path = PathOf(service);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string temp = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var f = new FileStream(temp, options))
        {
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(f.SafeFileHandle, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            JsonSerializer.Serialize(f, new Dictionary<string, string>
            {
                ["token"] = session.Token,
                ["name"] = session.Name,
                ["expires"] = session.ExpiresUtc.ToString("O", System.Globalization.CultureInfo.InvariantCulture),
            }, HostJson.Default.DictionaryStringString);
        }
        File.Move(temp, path, overwrite: true);
    }

    private Session? Load(string service)
    {
        string path = PathOf(service);
        if (!File.Exists(path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var r = doc.RootElement;
            return new Session(r.GetProperty("token").GetString() ?? "", r.GetProperty("name").GetString() ?? "",
                DateTime.Parse(r.GetProperty("expires").GetString() ?? "", System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.RoundtripKind));
        }
        catch (Exception ex) when (ex is IOException or JsonException or KeyNotFoundException or FormatException or InvalidOperationException)
        {
            Log.Warning($"Session for '{service}' unreadable ({ex.GetType().Name}); signing in again.");
            return null;
        }
    }

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}

/// <summary>
/// A browser for headless runs and tests: it asks for the authorize address, follows the redirect it gets to the
/// loopback listener, and nothing else.
/// </summary>
public sealed class FollowingBrowser : IDisposable
{
    private readonly HttpClient _noRedirects = new(new HttpClientHandler { AllowAutoRedirect = false });

    /// <summary>Changes the address the redirect leads to before it is followed (tests: a forged state).</summary>
    public Func<string, string> Tamper { get; set; } = static s => s;

    public async Task Open(string url)
    {
        using var first = await _noRedirects.GetAsync(url).ConfigureAwait(false);
        var location = first.Headers.Location;
        if (location == null) throw new InvalidOperationException($"the authorize page answered {(int)first.StatusCode} with no redirect");
        using var second = await _noRedirects.GetAsync(Tamper(location.IsAbsoluteUri ? location.AbsoluteUri : new Uri(new Uri(url), location).AbsoluteUri)).ConfigureAwait(false);
    }

    public void Dispose() => _noRedirects.Dispose();
}
