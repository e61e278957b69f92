/*
 * Holds one open SQLite connection for the life of the object and makes callers on different
 * threads take turns on it. The constructor opens the database and creates both tables, so the
 * other methods can rely on them. A batch arrives as JSON, has its fields flattened to text
 * columns and lands in one transaction, while an install is a single row. Reads copy their rows
 * into a list before the lock is released, so a result stays usable after later writes or after
 * Dispose.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace RampRider.PublisherServer;

/// <summary>One stored game report.</summary>
public sealed record StoredReport(string Id, string Kind, string Sink, string Name, int? Level, string Values, string Version, string Install, string Time, string ReceivedUtc);

/// <summary>
/// The game's reports kept in SQLite: one row per report id, so a batch sent again after a lost answer adds
/// nothing. Every value goes in as a parameter; the report page reads its counts from here.
/// </summary>
public sealed class ReportStore : IDisposable
{
    /// <summary>
    /// Held around each use of _db once construction is over, because a SqliteConnection does not
    /// support use by several threads at once.
    /// </summary>
    private readonly object _gate = new();
    private readonly SqliteConnection _db;

    /// <param name="path">The database file (made when missing); ":memory:" keeps it for this run only.</param>
    public ReportStore(string path)
    {
        Path = path;
        _db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate }.ToString());
        _db.Open();
        Execute("PRAGMA journal_mode=WAL;");
        // IF NOT EXISTS leaves an existing table as it is, so a column changed here does not reach
        // a database file that already has the table.
        Execute("""
            CREATE TABLE IF NOT EXISTS reports (
                id TEXT PRIMARY KEY,
                kind TEXT NOT NULL,
                sink TEXT NOT NULL,
                name TEXT NOT NULL,
                level INTEGER NULL,
                vals TEXT NOT NULL,
                version TEXT NOT NULL,
                install TEXT NOT NULL,
                time TEXT NOT NULL,
                received TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS installs (
                day TEXT NOT NULL,
                game TEXT NOT NULL,
                received TEXT NOT NULL);
            """);
    }

    public string Path { get; }

    public const int MaxBatch = 1000;

    /// <summary>Stores a batch (a JSON array of reports); returns how many were new. Throws <see cref="JsonException"/> or <see cref="ArgumentException"/> on a bad batch.</summary>
    public int AddBatch(string json, DateTime receivedUtc)
    {
        // Parsing happens before the lock is taken, so a large or malformed batch does not hold up
        // other callers.
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new ArgumentException("a batch is a JSON array of reports");
        if (doc.RootElement.GetArrayLength() > MaxBatch) throw new ArgumentException($"a batch holds at most {MaxBatch} reports");
        int added = 0;
        lock (_gate)
        {
            // An exception inside the loop disposes the transaction without a commit, which rolls
            // back the reports already inserted. A batch is therefore stored whole or not at all.
            using var tx = _db.BeginTransaction();
            foreach (var r in doc.RootElement.EnumerateArray())
            {
                if (r.ValueKind != JsonValueKind.Object) throw new ArgumentException("a report is a JSON object");
                string id = Text(r, "id");
                // Text gives "" for a missing or null id, so those are refused here too; a numeric
                // id such as 42 is accepted as "42".
                if (id.Length is 0 or > 64) throw new ArgumentException("a report needs an id of 1 to 64 characters");
                using var cmd = _db.CreateCommand();
                cmd.Transaction = tx;
                cmd.CommandText = """
                    INSERT OR IGNORE INTO reports (id, kind, sink, name, level, vals, version, install, time, received)
                    VALUES ($id, $kind, $sink, $name, $level, $vals, $version, $install, $time, $received);
                    """;
                cmd.Parameters.AddWithValue("$id", id);
                cmd.Parameters.AddWithValue("$kind", Text(r, "kind"));
                cmd.Parameters.AddWithValue("$sink", Text(r, "sink"));
                cmd.Parameters.AddWithValue("$name", Text(r, "name"));
                // 7 is stored as 7; a missing level, "7" in quotes, 7.5 or a number beyond the int
                // range becomes NULL. The report is still kept.
                cmd.Parameters.AddWithValue("$level", r.TryGetProperty("level", out var lv) && lv.ValueKind == JsonValueKind.Number && lv.TryGetInt32(out int level) ? level : DBNull.Value);
                // The object is kept as its raw JSON and is not cut to the length limit that Text
                // applies.
                cmd.Parameters.AddWithValue("$vals", r.TryGetProperty("values", out var v) && v.ValueKind == JsonValueKind.Object ? v.GetRawText() : "{}");
                cmd.Parameters.AddWithValue("$version", Text(r, "version"));
                cmd.Parameters.AddWithValue("$install", Text(r, "install"));
                cmd.Parameters.AddWithValue("$time", Text(r, "time"));
                cmd.Parameters.AddWithValue("$received", receivedUtc.ToString("o", CultureInfo.InvariantCulture));
                // An inserted row counts 1 and an ignored id counts 0, so new ids a, b, a in one
                // batch return 2.
                added += cmd.ExecuteNonQuery();
            }
            tx.Commit();
        }
        return added;
    }

    public void AddInstall(string game, DateTime receivedUtc)
    {
        lock (_gate)
        {
            using var cmd = _db.CreateCommand();
            cmd.CommandText = "INSERT INTO installs (day, game, received) VALUES ($day, $game, $received);";
            // The day comes from the time passed in, so days change at midnight UTC as long as the
            // caller passes UTC.
            cmd.Parameters.AddWithValue("$day", receivedUtc.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
            cmd.Parameters.AddWithValue("$game", game.Length <= 200 ? game : game[..200]);
            cmd.Parameters.AddWithValue("$received", receivedUtc.ToString("o", CultureInfo.InvariantCulture));
            cmd.ExecuteNonQuery();
        }
    }

    public IReadOnlyList<StoredReport> All()
    {
        lock (_gate)
        {
            using var cmd = _db.CreateCommand();
            // Times sort as text, which for "o" strings in UTC is also time order. The reads below
            // go by position, so the column order must match them.
            cmd.CommandText = "SELECT id, kind, sink, name, level, vals, version, install, time, received FROM reports ORDER BY received, time, id;";
            using var reader = cmd.ExecuteReader();
            var list = new List<StoredReport>();
            while (reader.Read())
                list.Add(new StoredReport(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3),
                    reader.IsDBNull(4) ? null : reader.GetInt32(4), reader.GetString(5), reader.GetString(6), reader.GetString(7), reader.GetString(8), reader.GetString(9)));
            return list;
        }
    }

    /// <summary>Rows of a counting query: the keys, then the count.</summary>
    public IReadOnlyList<string[]> Rows(string sql)
    {
        lock (_gate)
        {
            using var cmd = _db.CreateCommand();
            cmd.CommandText = sql;
            using var reader = cmd.ExecuteReader();
            var rows = new List<string[]>();
            while (reader.Read())
            {
                var row = new string[reader.FieldCount];
                // NULL becomes "" and numbers are written the same way under any system culture.
                for (int i = 0; i < row.Length; i++) row[i] = reader.IsDBNull(i) ? "" : Convert.ToString(reader.GetValue(i), CultureInfo.InvariantCulture) ?? "";
                rows.Add(row);
            }
            return rows;
        }
    }

    public void Clear()
    {
        lock (_gate) Execute("DELETE FROM reports; DELETE FROM installs;");
    }

    /// <summary>
    /// Takes no lock itself: Clear calls it with the gate held, and the constructor runs before
    /// another thread can have the object.
    /// </summary>
    private void Execute(string sql)
    {
        using var cmd = _db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Reads a field without failing on its type: missing or null gives "", a string gives its
    /// content, and anything else its raw JSON, so true becomes "true". Longer text is cut to 8000
    /// characters.
    /// </summary>
    private static string Text(JsonElement r, string name)
    {
        if (!r.TryGetProperty(name, out var v)) return "";
        string s = v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : v.ValueKind is JsonValueKind.Null or JsonValueKind.Undefined ? "" : v.GetRawText();
        return s.Length <= 8000 ? s : s[..8000];
    }

    public void Dispose()
    {
        lock (_gate) _db.Dispose();
    }
}
