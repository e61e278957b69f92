/*
 * Runs the desktop sign-in and the publisher's identity endpoints against a real server on this
 * machine. Some tests go through DesktopAccountSignIn, with a FollowingBrowser in the place of the
 * user's browser. Others speak to the authorize and token endpoints directly, CodeFor obtaining a
 * code and Redeem exchanging it, to reach refusals a well-behaved client would not provoke. Expiry
 * is tested by replacing the server's UtcNow function instead of waiting. The test class holds one
 * server, one data folder and one captured log, set up in InitializeAsync before the test body
 * runs.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using RampRider.Engine;
using RampRider.Game;
using RampRider.Host.Plugins;
using RampRider.PublisherServer;

namespace RampRider.SignIn.Tests;

public sealed class IdentityFlowTests : IAsyncLifetime, IDisposable
{
    /// <summary>
    /// Null until InitializeAsync has run. xUnit awaits that before the test method, so the tests
    /// may use it freely.
    /// </summary>
    private TestServer _server = null!;
    private readonly TempFolder _data = new("rr-signin-data");
    private readonly HttpClient _http = new();
    private readonly FollowingBrowser _browser = new();
    /// <summary>
    /// Lock this list around reads and writes, as log lines can arrive from the server's threads
    /// while a test is looking at it.
    /// </summary>
    private readonly List<string> _log = new();
    private IDisposable? _sink;

    public async Task InitializeAsync()
    {
        _server = await TestServer.StartAsync();
        _sink = Log.AddSink((_, line) => { lock (_log) _log.Add(line); });
    }

    public async Task DisposeAsync()
    {
        // The sink comes off before the server stops, so shutdown messages are not collected.
        _sink?.Dispose();
        await _server.DisposeAsync();
    }

    public void Dispose()
    {
        _data.Dispose();
        _http.Dispose();
        _browser.Dispose();
    }

    /// <summary>
    /// Each call gives a new client over the same data folder, so a second one stands for a
    /// restarted game that has just what the first left on disk.
    /// </summary>
    private DesktopAccountSignIn Client() => new(_server.BaseUrl, _data.Path, _browser.Open, _http) { LoginHint = "Ada Rider" };

    /// <summary>
    /// Asks the server who the token belongs to and returns just the status: OK for an accepted
    /// token, Unauthorized for one it refuses. A null token sends the request without the header.
    /// </summary>
    private async Task<HttpStatusCode> Me(string? token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, _server.Url("/games/me"));
        if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await _http.SendAsync(request);
        return response.StatusCode;
    }

    [Fact]
    public async Task The_browser_round_trip_signs_in_keeps_the_token_owner_only_and_out_of_the_log()
    {
        var client = Client();
        var result = await client.AuthorizeAsync(SignInSystem.GameServices);

        Assert.True(result.Success, result.Error);
        Assert.Equal("Ada Rider", result.Name);
        string? token = client.AccessToken(SignInSystem.GameServices);
        Assert.NotNull(token);
        Assert.Equal(HttpStatusCode.OK, await Me(token));
        Assert.Equal(HttpStatusCode.Unauthorized, await Me("not-a-token"));

        string file = client.PathOf(SignInSystem.GameServices);
        Assert.StartsWith(_data.Path, file, StringComparison.Ordinal);
        // Exact equality, so any group or other permission fails the test. Windows has no Unix
        // file modes and the call is not supported there, hence the check.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        // Compares against the real token value, so a leak in any captured log line is found
        // whatever the line's wording.
        lock (_log) Assert.DoesNotContain(_log, line => line.Contains(token, StringComparison.Ordinal));

        // A second start finds the session without the browser.
        var again = Client();
        SignInResult? silent = null;
        // The result is read on the next line without waiting, so a silent sign-in from a stored
        // session has to call back before SignIn returns.
        again.SignIn(SignInSystem.GameServices, silent: true, r => silent = r);
        Assert.True(silent!.Success);

        again.SignOut(SignInSystem.GameServices);
        Assert.False(File.Exists(file));
        Assert.Null(again.AccessToken(SignInSystem.GameServices));
    }

    [Fact]
    public async Task An_answer_with_another_state_is_refused_and_nothing_is_kept()
    {
        // Rewrites the state value in the redirect while leaving the code alone, so the state
        // comparison is what must reject the answer.
        _browser.Tamper = location => System.Text.RegularExpressions.Regex.Replace(location, "state=[^&]*", "state=forged");
        var client = Client();
        var result = await client.AuthorizeAsync(SignInSystem.GameServices);

        Assert.False(result.Success);
        Assert.Contains("state", result.Error, StringComparison.Ordinal);
        Assert.False(File.Exists(client.PathOf(SignInSystem.GameServices)));
    }

    /// <summary>
    /// The secret half of the PKCE pair. CodeFor sends its challenge and Redeem the verifier
    /// itself, so both must start from the same text for an exchange to succeed.
    /// </summary>
    private const string Verifier = "dBjftJeZ4CVP-mB92K27uhbUJU1p1r_wW1gFWFOEjXk-and-some-more";
    private const string Redirect = "http://127.0.0.1:51234/callback";

    /// <summary>
    /// Plays the browser's part up to the redirect and returns the code, or "refused" with the
    /// status number when the server does not redirect.
    /// </summary>
    private async Task<string> CodeFor(string redirect = Redirect, string method = "S256")
    {
        // Redirects are not followed because the code is in the Location header, and nothing
        // listens at the Redirect address.
        using var handler = new HttpClientHandler { AllowAutoRedirect = false };
        using var noRedirects = new HttpClient(handler);
        string url = _server.Url("/oauth/authorize") + "?response_type=code&client_id=" + IdentityService.ClientId + "&redirect_uri=" + Uri.EscapeDataString(redirect) +
            "&state=s1&code_challenge=" + IdentityService.Challenge(Verifier) + "&code_challenge_method=" + method;
        using var response = await noRedirects.GetAsync(url);
        if (response.StatusCode != HttpStatusCode.Redirect) return "refused " + (int)response.StatusCode;
        // Splits the query into pairs, so "?code=abc&state=s1" gives code as abc and state as s1.
        var q = response.Headers.Location!.Query.TrimStart('?').Split('&').Select(p => p.Split('=')).ToDictionary(p => p[0], p => Uri.UnescapeDataString(p[1]));
        Assert.Equal("s1", q["state"]);
        return q["code"];
    }

    private async Task<(HttpStatusCode Status, JsonElement Body)> Redeem(string code, string verifier = Verifier)
    {
        using var form = new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["grant_type"] = "authorization_code", ["code"] = code, ["redirect_uri"] = Redirect,
            ["client_id"] = IdentityService.ClientId, ["code_verifier"] = verifier,
        });
        using var response = await _http.PostAsync(_server.Url("/oauth/token"), form);
        using var doc = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        // Cloned because the element belongs to the document, which is disposed on return.
        return (response.StatusCode, doc.RootElement.Clone());
    }

    [Fact]
    public async Task The_token_endpoint_refuses_a_replayed_code_a_wrong_verifier_and_an_expired_code()
    {
        string code = await CodeFor();
        var first = await Redeem(code);
        Assert.Equal(HttpStatusCode.OK, first.Status);
        var replay = await Redeem(code);
        Assert.Equal(HttpStatusCode.BadRequest, replay.Status);
        Assert.Equal("invalid_grant", replay.Body.GetProperty("error").GetString());

        // A wrong verifier spends the code too: the right one cannot follow it.
        string second = await CodeFor();
        // Swapping one letter keeps the length and alphabet, so the mismatch with the challenge is
        // the reason for the refusal.
        Assert.Equal(HttpStatusCode.BadRequest, (await Redeem(second, Verifier.Replace('d', 'e'))).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await Redeem(second)).Status);

        string late = await CodeFor();
        var now = DateTime.UtcNow;
        // The time is taken after the code was issued, so the code's age is at least its lifetime
        // plus one second.
        _server.Host.Identity.UtcNow = () => now + IdentityService.CodeLifetime + TimeSpan.FromSeconds(1);
        Assert.Equal("code expired", (await Redeem(late)).Body.GetProperty("error_description").GetString());
    }

    /// <summary>
    /// Each row breaks one rule and keeps the others: a host that is not loopback, a missing port,
    /// https in place of http, and a challenge method other than S256.
    /// </summary>
    [Theory]
    [InlineData("http://example.com:5000/callback", "S256")]
    [InlineData("http://127.0.0.1/callback", "S256")]
    [InlineData("https://127.0.0.1:5000/callback", "S256")]
    [InlineData(Redirect, "plain")]
    public async Task Authorize_refuses_other_redirects_and_challenge_methods(string redirect, string method)
    {
        Assert.Equal("refused 400", await CodeFor(redirect, method));
    }

    [Fact]
    public async Task An_expired_token_is_refused_and_the_game_forgets_it()
    {
        var client = Client();
        Assert.True((await client.AuthorizeAsync(SignInSystem.GameServices)).Success);
        string token = client.AccessToken(SignInSystem.GameServices)!;
        _server.Host.Identity.UtcNow = () => DateTime.UtcNow + IdentityService.TokenLifetime + TimeSpan.FromMinutes(1);
        Assert.Equal(HttpStatusCode.Unauthorized, await Me(token));

        using var games = new DesktopGameServices(_server.BaseUrl, _data.Path, client, _http);
        var sent = new TaskCompletionSource<bool>();
        games.ReportScore("board", 10, sent.SetResult);
        // The server's refusal has three effects checked here: the callback gets false, the stored
        // token is dropped, and the report stays queued.
        Assert.False(await sent.Task);
        Assert.Null(client.AccessToken(SignInSystem.GameServices));
        Assert.Equal(1, games.QueuedCount);

        // Signing in again sends what waited.
        _server.Host.Identity.UtcNow = static () => DateTime.UtcNow;
        Assert.True((await client.AuthorizeAsync(SignInSystem.GameServices)).Success);
        // Nothing here calls a flush: the sign-in itself sets off the sending. That happens in the
        // background, so the test polls for up to ten seconds.
        Assert.True(SpinWait.SpinUntil(() => games.QueuedCount == 0, TimeSpan.FromSeconds(10)), "the waiting report was not sent after the sign-in");
        using var check = new HttpRequestMessage(HttpMethod.Get, _server.Url("/games/leaderboards/board"));
        check.Headers.Authorization = new AuthenticationHeaderValue("Bearer", client.AccessToken(SignInSystem.GameServices));
        using var answer = await _http.SendAsync(check);
        Assert.Contains("\"score\":10", await answer.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }
}
