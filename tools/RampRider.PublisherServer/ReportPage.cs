/*
 * Renders stored reports as one self-contained HTML page. Render runs five queries against the
 * ReportStore, then hands four of the results to Table, which writes a section for each, and puts
 * the fifth in the summary line. Rows arrive as string arrays whose cells are matched to headings
 * by position, so a query's column order and its heading list have to change together. Text from
 * the store passes through E on its way into the page.
 */
using System.Net;
using System.Text;

namespace RampRider.PublisherServer;

/// <summary>The publisher's report page: reached pages per day, installs, prompt answers and crashes, as plain HTML.</summary>
public static class ReportPage
{
    /// <summary>
    /// Queries the store anew on each call and keeps nothing between calls. The day is the first
    /// ten characters of the time column, so the grouping depends on times stored with the date in
    /// front.
    /// </summary>
    public static string Render(ReportStore store)
    {
        var pages = store.Rows("""
            SELECT substr(time, 1, 10) AS day, name, COUNT(*) FROM reports
            WHERE kind = 'event' AND sink = 'attribution' GROUP BY day, name ORDER BY day DESC, COUNT(*) DESC, name;
            """);
        // Pings and starts come from different tables, so each half supplies 0 for the other's
        // column and the outer SUM merges them. A day with 5 pings and 2 started installations
        // yields (5, 0) and (0, 2), shown as 5 and 2; a day found in just one table still gets its
        // row.
        var installs = store.Rows("""
            SELECT day, SUM(pings), SUM(starts) FROM (
                SELECT day, COUNT(*) AS pings, 0 AS starts FROM installs GROUP BY day
                UNION ALL
                SELECT substr(time, 1, 10) AS day, 0, COUNT(DISTINCT install) FROM reports WHERE kind = 'start' GROUP BY day)
            GROUP BY day ORDER BY day DESC;
            """);
        // Joins two sources: prompt reports counted by answer, and attribution events with
        // matching names, shown under the fixed answer "pressed". Those events also count in the
        // pages query above, which doesn't filter by name. The final ORDER BY sorts both halves
        // together.
        var prompts = store.Rows("""
            SELECT name, json_extract(vals, '$.answer'), COUNT(*) FROM reports WHERE kind = 'prompt'
            GROUP BY name, json_extract(vals, '$.answer')
            UNION ALL
            SELECT name, 'pressed', COUNT(*) FROM reports WHERE kind = 'event' AND sink = 'attribution' AND name LIKE 'New_RatePop_%' GROUP BY name
            ORDER BY 1, 2;
            """);
        // The window count is worked out before LIMIT applies, so it covers older crashes too:
        // with 120 crashes of the same name and message, the 50 rows shown each say 120.
        var crashes = store.Rows("""
            SELECT substr(time, 1, 19), version, name, json_extract(vals, '$.message'), COUNT(*) OVER (PARTITION BY name, json_extract(vals, '$.message'))
            FROM reports WHERE kind = 'crash' ORDER BY time DESC LIMIT 50;
            """);
        // An aggregate without GROUP BY returns one row even for an empty table, so reading
        // total[0] below works before the first report arrives.
        var total = store.Rows("SELECT COUNT(*), COUNT(DISTINCT install) FROM reports;");

        var html = new StringBuilder();
        html.Append("""
            <!DOCTYPE html>
            <html lang="en"><head><meta charset="utf-8"><title>RampRider reports</title>
            <meta name="viewport" content="width=device-width, initial-scale=1">
            <style>
            body { font-family: system-ui, sans-serif; margin: 24px 32px; background: #f4f6fa; color: #1c2030; }
            h1 { margin: 0 0 4px; font-size: 26px; } p.sum { margin: 0 0 20px; color: #566; }
            .grid { display: grid; grid-template-columns: repeat(auto-fit, minmax(440px, 1fr)); gap: 20px; }
            section { background: #fff; border-radius: 14px; box-shadow: 0 2px 8px #0002; padding: 14px 18px; }
            h2 { font-size: 18px; margin: 4px 0 10px; color: #e07010; }
            table { border-collapse: collapse; width: 100%; font-size: 14px; }
            th, td { text-align: left; padding: 5px 8px; border-bottom: 1px solid #e4e7ee; vertical-align: top; }
            th { color: #667; font-weight: 600; } td.n { text-align: right; font-variant-numeric: tabular-nums; }
            .empty { color: #889; font-style: italic; }
            </style></head><body>
            <h1>RampRider reports</h1>
            """);
        html.Append("<p class=\"sum\">").Append(E(total[0][0])).Append(" reports from ").Append(E(total[0][1])).Append(" installations</p>\n<div class=\"grid\">\n");
        Table(html, "Reached pages per day", ["Day", "Page", "Count"], pages, 2);
        Table(html, "Installs", ["Day", "Install pings", "Installations started"], installs, 1);
        Table(html, "Prompt answers", ["Prompt", "Answer", "Count"], prompts, 2);
        Table(html, "Crashes", ["Time (UTC)", "Version", "Type", "Message", "Same"], crashes, 4);
        html.Append("</div>\n</body></html>\n");
        return html.ToString();
    }

    /// <summary>
    /// Columns from index firstNumber on are right-aligned as numbers: 1 for the installs table
    /// aligns both of its counts. Without rows, a short note replaces the table.
    /// </summary>
    private static void Table(StringBuilder html, string title, string[] heads, IReadOnlyList<string[]> rows, int firstNumber)
    {
        html.Append("<section><h2>").Append(E(title)).Append("</h2>");
        if (rows.Count == 0)
        {
            html.Append("<p class=\"empty\">Nothing yet.</p></section>\n");
            return;
        }
        html.Append("<table><tr>");
        foreach (var h in heads) html.Append("<th>").Append(E(h)).Append("</th>");
        html.Append("</tr>");
        foreach (var row in rows)
        {
            html.Append("<tr>");
            for (int i = 0; i < row.Length; i++) html.Append(i >= firstNumber ? "<td class=\"n\">" : "<td>").Append(E(row[i])).Append("</td>");
            html.Append("</tr>");
        }
        html.Append("</table></section>\n");
    }

    // Every value comes from a game's report: escaped, never markup.
    private static string E(string s) => WebUtility.HtmlEncode(s);
}
