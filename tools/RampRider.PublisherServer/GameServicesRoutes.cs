/*
 * Translates HTTP requests into calls on the identity service and the game store, and their
 * results into status codes and JSON. Map registers the handlers once, and they all share the two
 * objects passed to it. A /games handler first turns the Authorization header into a player id
 * through Player and answers 401 without one. Handlers that take JSON then read it through Body,
 * where null stands for an unusable body and leads to 400. The legal pages need no sign-in.
 */
using System.Globalization;
using System.Text.Json;

namespace RampRider.PublisherServer;

/// <summary>
/// The identity routes (/oauth/authorize, /oauth/token), the game services for a signed-in player (/games/...) and
/// the publisher's two legal pages (/legal/...).
/// </summary>
public static class GameServicesRoutes
{
    /// <summary>
    /// 1,048,576 bytes; a saved game of exactly this size is still accepted.
    /// </summary>
    public const int MaxSaveBytes = 1 << 20;

    public const string Help =
        "GET /oauth/authorize, POST /oauth/token        sign-in (authorization code with PKCE, loopback redirect)\n" +
        "GET|POST /games/...                           scores, leaderboards, achievements, saved games (Bearer token)\n" +
        "GET /legal/privacy-policy.html, user-agreement.html   the publisher's documents\n";

    public static void Map(WebApplication app, IdentityService identity, GameServicesStore store)
    {
        app.MapGet("/oauth/authorize", (HttpContext ctx) =>
        {
            var q = ctx.Request.Query.ToDictionary(p => p.Key, p => p.Value.ToString(), StringComparer.Ordinal);
            // The out value has two meanings: the address to redirect to on success, the error
            // text on failure. A parameter given more than once reaches Authorize as one
            // comma-joined value.
            return identity.Authorize(q, out var answer) ? Results.Redirect(answer) : Results.BadRequest(answer);
        });

        app.MapPost("/oauth/token", async (HttpContext ctx) =>
        {
            // Tested before reading, because ReadFormAsync throws when the content type is not a
            // form.
            if (!ctx.Request.HasFormContentType) return Results.BadRequest(new { error = "invalid_request" });
            var form = await ctx.Request.ReadFormAsync(ctx.RequestAborted).ConfigureAwait(false);
            var a = identity.Token(form.ToDictionary(p => p.Key, p => p.Value.ToString(), StringComparer.Ordinal));
            // The snake_case keys are spelled out because clients read these names from the wire;
            // player_name is added to the usual token fields.
            return a.Ok
                ? Results.Json(new Dictionary<string, object> { ["access_token"] = a.AccessToken, ["token_type"] = "Bearer", ["expires_in"] = a.ExpiresIn, ["player_name"] = a.PlayerName })
                : Results.BadRequest(new Dictionary<string, string> { ["error"] = a.ErrorCode, ["error_description"] = a.ErrorDescription });
        });

        // A token may name a player without a stored name, which is sent as an empty text rather
        // than null.
        app.MapGet("/games/me", (HttpContext ctx) =>
            Player(ctx, identity) is { } p ? Results.Json(new Dictionary<string, string> { ["id"] = p, ["name"] = store.PlayerName(p) ?? "" }) : Results.Unauthorized());

        app.MapPost("/games/scores/{board}", async (HttpContext ctx, string board) =>
        {
            if (Player(ctx, identity) is not { } p) return Results.Unauthorized();
            var body = await Body(ctx).ConfigureAwait(false);
            // The score must be a whole number within 64 bits; 10.5 is refused.
            if (body is not { } b || !b.TryGetProperty("score", out var s) || !s.TryGetInt64(out var score)) return Results.BadRequest("score missing");
            // Answers with the stored best, not the score just sent: after 500, a report of 300
            // returns 500.
            return Results.Json(new Dictionary<string, long> { ["best"] = store.ReportScore(p, board, score) });
        });

        // Any signed-in player sees the same list, cut to the first 50 entries.
        app.MapGet("/games/leaderboards/{board}", (HttpContext ctx, string board) =>
            Player(ctx, identity) is null ? Results.Unauthorized() : Results.Json(store.Leaderboard(board, 50)));

        // The last path segment selects the operation, and each operation reads its own property:
        // "progress" sets an absolute level, "increment" adds steps. Any other segment, or a
        // missing property, falls through to the 400 at the end.
        app.MapPost("/games/achievements/{id}/{how}", async (HttpContext ctx, string id, string how) =>
        {
            if (Player(ctx, identity) is not { } p) return Results.Unauthorized();
            var body = await Body(ctx).ConfigureAwait(false);
            if (body is not { } b) return Results.BadRequest("JSON body missing");
            // The finite test matters because a literal such as 1e999 can parse to infinity, and
            // ReportProgress expects an ordinary number.
            if (how == "progress" && b.TryGetProperty("progress", out var pr) && pr.TryGetDouble(out var progress) && double.IsFinite(progress))
                return Results.Json(new Dictionary<string, double> { ["progress"] = store.ReportProgress(p, id, progress) });
            if (how == "increment" && b.TryGetProperty("steps", out var st) && st.TryGetInt32(out var steps))
                return Results.Json(new Dictionary<string, double> { ["progress"] = store.Increment(p, id, steps) });
            return Results.BadRequest("progress or steps missing");
        });

        app.MapGet("/games/achievements", (HttpContext ctx) =>
            Player(ctx, identity) is { } p ? Results.Json(store.Achievements(p)) : Results.Unauthorized());

        app.MapGet("/games/saves/{name}", (HttpContext ctx, string name) =>
        {
            if (Player(ctx, identity) is not { } p) return Results.Unauthorized();
            var data = store.ReadSave(p, name);
            // No saved game yet is a normal state for a new player, so it gets 204 rather than an
            // error status.
            return data == null ? Results.NoContent() : Results.Bytes(data, "application/octet-stream");
        });

        app.MapPut("/games/saves/{name}", async (HttpContext ctx, string name) =>
        {
            if (Player(ctx, identity) is not { } p) return Results.Unauthorized();
            using var buffer = new MemoryStream();
            await ctx.Request.Body.CopyToAsync(buffer, ctx.RequestAborted).ConfigureAwait(false);
            // The size is measured on the bytes received, not taken from a header, and a saved
            // game over the limit leaves the stored one untouched.
            if (buffer.Length > MaxSaveBytes) return Results.BadRequest("saved game too large");
            // The time comes from the identity service's clock, the same object that resolves the
            // player.
            store.WriteSave(p, name, buffer.ToArray(), identity.UtcNow());
            return Results.Ok();
        });

        // Only these two names exist; the name is compared, not used as a file path, and anything
        // else is 404.
        app.MapGet("/legal/{name}", (string name) => name switch
        {
            "privacy-policy.html" => Page("Privacy Policy", "RampRider keeps your progress on your computer. Signing in stores your display name, scores, achievements and a copy of your saved game on the publisher's server; nothing else is collected."),
            "user-agreement.html" => Page("User Agreement", "Play fair, have fun, and ride safely in real life. Scores sent to the leaderboards may be removed if they were not earned in the game."),
            _ => Results.NotFound(),
        });
    }

    /// <summary>
    /// A missing header reaches PlayerOf as an empty text. Callers treat null as not signed in.
    /// </summary>
    private static string? Player(HttpContext ctx, IdentityService identity) => identity.PlayerOf(ctx.Request.Headers.Authorization.ToString());

    /// <summary>
    /// Returns null for an empty body, broken JSON and a root that is not an object, so callers can
    /// look up properties without checking the kind again.
    /// </summary>
    private static async Task<JsonElement?> Body(HttpContext ctx)
    {
        try
        {
            using var doc = await JsonDocument.ParseAsync(ctx.Request.Body, cancellationToken: ctx.RequestAborted).ConfigureAwait(false);
            // Clone is needed because the document is disposed on return, and its elements cannot
            // be read after that.
            return doc.RootElement.ValueKind == JsonValueKind.Object ? doc.RootElement.Clone() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Both texts go into the markup unchanged, so they must already be valid HTML; the callers
    /// pass literals.
    /// </summary>
    private static IResult Page(string title, string text) => Results.Content(
        string.Create(CultureInfo.InvariantCulture, $"<!doctype html><html><head><meta charset=\"utf-8\"><title>{title}</title></head><body style=\"font-family:sans-serif;max-width:40em;margin:3em auto\"><h1>{title}</h1><p>{text}</p></body></html>"),
        "text/html; charset=utf-8");
}
