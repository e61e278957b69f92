using System.Text;

namespace RampRider.PublisherServer;

/// <summary>
/// The older services generation's routes: the shared XML document at its primary and backup addresses (from
/// docs/legacy, "{server}" replaced; the backup serves docs/legacy/backup/allcomman.xml when there is one, else the
/// same document), and the click, referrer, e-mail and web-analytics reports, each recorded. Faults apply to these
/// routes as to every other.
/// </summary>
public static class LegacyRoutes
{
    public const string PrimaryPath = "/legacy/allcomman.xml";
    public const string BackupPath = "/legacy/backup/allcomman.xml";
    public const string DocumentFile = "allcomman.xml";

    public static void Map(WebApplication app, PublisherServerHost host)
    {
        app.MapGet(PrimaryPath, () => Document(host, Path.Combine(host.DocsDirectory, "legacy", DocumentFile)));
        app.MapGet(BackupPath, () =>
        {
            var backup = Path.Combine(host.DocsDirectory, "legacy", "backup", DocumentFile);
            return Document(host, File.Exists(backup) ? backup : Path.Combine(host.DocsDirectory, "legacy", DocumentFile));
        });
        app.MapGet("/gamedownload/click.php", (HttpContext ctx) => Recorded(host, "click", ctx));
        app.MapGet("/gamedownload/download.php", (HttpContext ctx) => Recorded(host, "referrer", ctx));
        app.MapGet("/apps/parvek_emailid.php", (HttpContext ctx) => Recorded(host, "email", ctx));
        app.MapGet("/legacy/collect", (HttpContext ctx) => Recorded(host, "webanalytics", ctx));
    }

    private static IResult Document(PublisherServerHost host, string path)
    {
        if (!File.Exists(path)) return Results.NotFound();
        var text = File.ReadAllText(path).Replace("{server}", host.BaseUrl, StringComparison.Ordinal);
        return Results.Text(text, "application/xml", Encoding.UTF8);
    }

    private static IResult Recorded(PublisherServerHost host, string kind, HttpContext ctx)
    {
        host.Record(kind, ctx, "");
        return Results.Text("ok");
    }
}
