using System.Net;
using System.Text;

namespace RampRider.PublisherServer;

/// <summary>
/// The publisher's web store pages the game opens for its store links: an app's page and a search. The house
/// ads' pictures and video are files of the pictures folder, read on every request so they can be replaced while
/// the server runs.
/// </summary>
public static class HouseAdRoutes
{
    public const string Help =
        "GET /store/details?id=PACKAGE                  the web store page of an app\n" +
        "GET /store/search?q=QUERY                      the web store's search\n";

    public static void Map(WebApplication app)
    {
        app.MapGet("/store/details", (string? id) => Page("Store", "App " + (id ?? ""), "Free to play on the store."));
        app.MapGet("/store/search", (string? q) => Page("Store search", "Results for " + (q ?? ""), "The publisher's games."));
    }

    private static IResult Page(string title, string heading, string text)
    {
        var html = new StringBuilder();
        html.Append("<!doctype html><html><head><meta charset=\"utf-8\"><title>").Append(WebUtility.HtmlEncode(title)).Append("</title></head><body>");
        html.Append("<h1>").Append(WebUtility.HtmlEncode(heading)).Append("</h1><p>").Append(WebUtility.HtmlEncode(text)).Append("</p></body></html>");
        return Results.Content(html.ToString(), "text/html; charset=utf-8");
    }
}
