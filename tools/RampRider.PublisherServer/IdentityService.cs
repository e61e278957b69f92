using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;

namespace RampRider.PublisherServer;

/// <summary>
/// A stand-in identity provider for native apps: authorization code with PKCE (S256 only), redirects only to an http
/// loopback address, codes single-use and short-lived, access tokens that expire. It signs the player in at once
/// (there is no password to ask for), as the player named in login_hint or a new one.
/// </summary>
public sealed class IdentityService
{
    public const string ClientId = "ramprider-desktop";
    public static readonly TimeSpan CodeLifetime = TimeSpan.FromSeconds(60);
    public static readonly TimeSpan TokenLifetime = TimeSpan.FromHours(1);

    private readonly GameServicesStore _store;
    private readonly ConcurrentDictionary<string, PendingCode> _codes = new(StringComparer.Ordinal);

    private sealed record PendingCode(string Player, string RedirectUri, string Challenge, string Scope, DateTime ExpiresUtc);

    public IdentityService(GameServicesStore store) => _store = store;

    /// <summary>The identity service's clock (UTC); tests move it on to expire codes and tokens.</summary>
    public Func<DateTime> UtcNow { get; set; } = static () => DateTime.UtcNow;

    /// <summary>Checks an authorization request; on success the redirect carrying the code, else the reason.</summary>
    public bool Authorize(IReadOnlyDictionary<string, string> q, out string redirectOrError)
    {
        string Get(string k) => q.TryGetValue(k, out var v) ? v : "";
        if (Get("response_type") != "code") return Fail("response_type must be code", out redirectOrError);
        if (Get("client_id") != ClientId) return Fail("unknown client_id", out redirectOrError);
        string redirect = Get("redirect_uri");
        if (!IsLoopbackRedirect(redirect)) return Fail("redirect_uri must be an http address on 127.0.0.1", out redirectOrError);
        if (Get("code_challenge_method") != "S256") return Fail("code_challenge_method must be S256", out redirectOrError);
        string challenge = Get("code_challenge");
        if (challenge.Length is < 43 or > 128) return Fail("code_challenge missing or malformed", out redirectOrError);
        string state = Get("state");
        if (state.Length == 0) return Fail("state missing", out redirectOrError);

        string hint = Get("login_hint").Trim();
        string name = hint.Length is > 0 and <= 40 ? hint : "Rider " + RandomNumberGenerator.GetInt32(1000, 10000);
        string player = "p-" + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(name)))[..16].ToLowerInvariant();
        _store.AddPlayer(player, name);
        string code = RandomToken(32);
        _codes[code] = new PendingCode(player, redirect, challenge, Get("scope"), UtcNow() + CodeLifetime);
        redirectOrError = redirect + (redirect.Contains('?', StringComparison.Ordinal) ? "&" : "?") +
            "code=" + Uri.EscapeDataString(code) + "&state=" + Uri.EscapeDataString(state);
        return true;
    }

    /// <summary>Redeems a code; the code is spent by the first attempt, right or wrong.</summary>
    public TokenAnswer Token(IReadOnlyDictionary<string, string> form)
    {
        string Get(string k) => form.TryGetValue(k, out var v) ? v : "";
        if (Get("grant_type") != "authorization_code") return TokenAnswer.Error("unsupported_grant_type");
        if (Get("client_id") != ClientId) return TokenAnswer.Error("invalid_client");
        if (!_codes.TryRemove(Get("code"), out var pending)) return TokenAnswer.Error("invalid_grant", "unknown or used code");
        if (UtcNow() >= pending.ExpiresUtc) return TokenAnswer.Error("invalid_grant", "code expired");
        if (Get("redirect_uri") != pending.RedirectUri) return TokenAnswer.Error("invalid_grant", "redirect_uri differs");
        string verifier = Get("code_verifier");
        if (verifier.Length is < 43 or > 128 || !CryptographicOperations.FixedTimeEquals(
                Encoding.ASCII.GetBytes(Challenge(verifier)), Encoding.ASCII.GetBytes(pending.Challenge)))
            return TokenAnswer.Error("invalid_grant", "code_verifier does not match");
        string token = RandomToken(32);
        _store.AddToken(token, pending.Player, pending.Scope, UtcNow() + TokenLifetime);
        return new TokenAnswer(true, token, (int)TokenLifetime.TotalSeconds, _store.PlayerName(pending.Player) ?? "", pending.Player, "", "");
    }

    /// <summary>The player of a "Bearer" authorization header, or null when the token is missing, unknown or expired.</summary>
    public string? PlayerOf(string? authorization)
    {
        const string bearer = "Bearer ";
        if (authorization == null || !authorization.StartsWith(bearer, StringComparison.Ordinal)) return null;
        return _store.PlayerOfToken(authorization[bearer.Length..].Trim(), UtcNow());
    }

    /// <summary>The S256 challenge of a verifier: base64url of its SHA-256, unpadded.</summary>
    public static string Challenge(string verifier) => Base64Url(SHA256.HashData(Encoding.ASCII.GetBytes(verifier)));

    public static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static string RandomToken(int bytes) => Base64Url(RandomNumberGenerator.GetBytes(bytes));

    private static bool IsLoopbackRedirect(string uri) =>
        Uri.TryCreate(uri, UriKind.Absolute, out var u) && u.Scheme == Uri.UriSchemeHttp && u.Host == "127.0.0.1" && !u.IsDefaultPort && u.Fragment.Length == 0;

    private static bool Fail(string why, out string error)
    {
        error = why;
        return false;
    }
}

/// <summary>The token endpoint's answer.</summary>
public sealed record TokenAnswer(bool Ok, string AccessToken, int ExpiresIn, string PlayerName, string PlayerId, string ErrorCode, string ErrorDescription)
{
    public static TokenAnswer Error(string code, string description = "") => new(false, "", 0, "", "", code, description);
}
