/*
 * Keeps all player data behind one SQLite connection that stays open for the object's life.
 * Execute and Scalar each take the gate for a single command, while the two list methods hold it
 * themselves until their reader is finished. Command binds arguments by position to $a, $b and so
 * on, so the SQL and the argument order must agree. Writes are mostly upserts that let SQLite
 * compare old and new values in one statement, and the methods that return a result read it back
 * afterwards. Times are stored as UTC ticks and compared as integers.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;

namespace RampRider.PublisherServer;

/// <summary>One player's place on a leaderboard.</summary>
public sealed record BoardEntry(int Rank, string Player, long Score);

/// <summary>One achievement of a player: progress 0..100, unlocked at 100.</summary>
public sealed record PlayerAchievement(string Id, double Progress, bool Unlocked);

/// <summary>
/// The game services' records in SQLite: players, access tokens (kept only as their SHA-256), best scores,
/// achievement progress and saved games. Every value goes in as a parameter.
/// </summary>
public sealed class GameServicesStore : IDisposable
{
    /// <summary>
    /// Guards _db, since a SqliteConnection must not be used by several threads at once. Anything
    /// that runs a command has to hold it.
    /// </summary>
    private readonly object _gate = new();
    private readonly SqliteConnection _db;

    /// <param name="path">The database file (made when missing); ":memory:" keeps it for this run only.</param>
    public GameServicesStore(string path)
    {
        _db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate }.ToString());
        _db.Open();
        // Write-ahead logging is a property of a database file; an in-memory database keeps its
        // own journal mode.
        Execute("PRAGMA journal_mode=WAL;");
        // Existing tables are left as they are, so a column changed here does not reach a database
        // file made earlier. The two-column primary keys are what the ON CONFLICT clauses below
        // refer to; without them those statements fail.
        Execute("""
            CREATE TABLE IF NOT EXISTS players (id TEXT PRIMARY KEY, name TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS tokens (hash TEXT PRIMARY KEY, player TEXT NOT NULL, scope TEXT NOT NULL, expires INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS scores (player TEXT NOT NULL, board TEXT NOT NULL, score INTEGER NOT NULL, PRIMARY KEY (player, board));
            CREATE TABLE IF NOT EXISTS achievements (player TEXT NOT NULL, id TEXT NOT NULL, progress REAL NOT NULL, PRIMARY KEY (player, id));
            CREATE TABLE IF NOT EXISTS saves (player TEXT NOT NULL, name TEXT NOT NULL, data BLOB NOT NULL, updated INTEGER NOT NULL, PRIMARY KEY (player, name));
            """);
    }

    /// <summary>
    /// Adding a known id again only replaces the name, so scores and saved games filed under that
    /// id stay attached.
    /// </summary>
    public void AddPlayer(string id, string name) =>
        Execute("INSERT INTO players (id, name) VALUES ($a, $b) ON CONFLICT(id) DO UPDATE SET name = excluded.name;", id, name);

    public string? PlayerName(string id) => Scalar("SELECT name FROM players WHERE id = $a;", id) as string;

    /// <summary>
    /// A plain insert: storing the same token twice breaks the primary key and throws. The expiry
    /// must be in UTC, because the lookup compares raw ticks; a token whose expiry equals the
    /// current time no longer counts.
    /// </summary>
    public void AddToken(string token, string player, string scope, DateTime expiresUtc) =>
        Execute("INSERT INTO tokens (hash, player, scope, expires) VALUES ($a, $b, $c, $d);", Hash(token), player, scope, expiresUtc.Ticks);

    /// <summary>The player a token stands for, or null when it is unknown or expired at <paramref name="nowUtc"/>.</summary>
    public string? PlayerOfToken(string token, DateTime nowUtc) =>
        Scalar("SELECT player FROM tokens WHERE hash = $a AND expires > $b;", Hash(token), nowUtc.Ticks) as string;

    /// <summary>Keeps the better of the stored and the reported score; returns the stored best.</summary>
    public long ReportScore(string player, string board, long score)
    {
        // In the update, score is the stored value and excluded.score the reported one. Stored 500
        // and reported 300 leave 500.
        Execute("INSERT INTO scores (player, board, score) VALUES ($a, $b, $c) ON CONFLICT(player, board) DO UPDATE SET score = max(score, excluded.score);", player, board, score);
        // The row surely exists after the upsert, hence the cast without a null check. The gate is
        // released between the two commands, so another report may land in between, but that can
        // only raise the result.
        return (long)Scalar("SELECT score FROM scores WHERE player = $a AND board = $b;", player, board)!;
    }

    public IReadOnlyList<BoardEntry> Leaderboard(string board, int count)
    {
        var list = new List<BoardEntry>();
        lock (_gate)
        {
            // The join leaves out scores whose player has no row in players. Equal scores are
            // ordered by name and still get different ranks: 900, 900, 700 become 1, 2, 3.
            using var cmd = Command("SELECT p.name, s.score FROM scores s JOIN players p ON p.id = s.player WHERE s.board = $a ORDER BY s.score DESC, p.name LIMIT $b;", board, count);
            using var r = cmd.ExecuteReader();
            while (r.Read()) list.Add(new BoardEntry(list.Count + 1, r.GetString(0), r.GetInt64(1)));
        }
        return list;
    }

    /// <summary>Progress only grows and stops at 100.</summary>
    public double ReportProgress(string player, string id, double progress)
    {
        // Clamp lets NaN through, so callers must pass a real number; the route checks this.
        progress = Math.Clamp(progress, 0, 100);
        Execute("INSERT INTO achievements (player, id, progress) VALUES ($a, $b, $c) ON CONFLICT(player, id) DO UPDATE SET progress = max(progress, excluded.progress);", player, id, progress);
        return (double)Scalar("SELECT progress FROM achievements WHERE player = $a AND id = $b;", player, id)!;
    }

    /// <summary>
    /// One step is one point of progress, and negative steps count as 0. From 95, 10 steps give
    /// min(100, 105) = 100; a first call with 30 creates the row at 30.
    /// </summary>
    public double Increment(string player, string id, int steps)
    {
        Execute("INSERT INTO achievements (player, id, progress) VALUES ($a, $b, min(100.0, $c)) ON CONFLICT(player, id) DO UPDATE SET progress = min(100.0, progress + $c);", player, id, (double)Math.Max(0, steps));
        return (double)Scalar("SELECT progress FROM achievements WHERE player = $a AND id = $b;", player, id)!;
    }

    public IReadOnlyList<PlayerAchievement> Achievements(string player)
    {
        var list = new List<PlayerAchievement>();
        lock (_gate)
        {
            // Unlocked is worked out from the progress on each read and not stored, so 99.9 is
            // still locked.
            using var cmd = Command("SELECT id, progress FROM achievements WHERE player = $a ORDER BY id;", player);
            using var r = cmd.ExecuteReader();
            while (r.Read()) list.Add(new PlayerAchievement(r.GetString(0), r.GetDouble(1), r.GetDouble(1) >= 100));
        }
        return list;
    }

    /// <summary>
    /// Null means no saved game under that name for this player.
    /// </summary>
    public byte[]? ReadSave(string player, string name) => Scalar("SELECT data FROM saves WHERE player = $a AND name = $b;", player, name) as byte[];

    /// <summary>
    /// Replaces the earlier saved game of that name, with no older copy kept. The size limit is the
    /// route's job, not checked here.
    /// </summary>
    public void WriteSave(string player, string name, byte[] data, DateTime utc) =>
        Execute("INSERT INTO saves (player, name, data, updated) VALUES ($a, $b, $c, $d) ON CONFLICT(player, name) DO UPDATE SET data = excluded.data, updated = excluded.updated;", player, name, data, utc.Ticks);

    /// <summary>
    /// The same token must give the same text each time, since lookups compare hashes for equality.
    /// Changing the encoding or the letter case would make the stored tokens unfindable.
    /// </summary>
    private static string Hash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    /// <summary>
    /// The first argument becomes $a, the second $b, and so on, which limits a statement to 26
    /// letters. The caller must hold the gate and dispose the command.
    /// </summary>
    private SqliteCommand Command(string sql, params object[] args)
    {
        var cmd = _db.CreateCommand();
        cmd.CommandText = sql;
        for (int i = 0; i < args.Length; i++) cmd.Parameters.AddWithValue("$" + (char)('a' + i), args[i]);
        return cmd;
    }

    private void Execute(string sql, params object[] args)
    {
        lock (_gate)
        {
            using var cmd = Command(sql, args);
            cmd.ExecuteNonQuery();
        }
    }

    /// <summary>
    /// Returns the first column of the first row; no row and a database NULL both come back as
    /// null. Integers arrive as long and REAL values as double, which the callers' casts depend on.
    /// </summary>
    private object? Scalar(string sql, params object[] args)
    {
        lock (_gate)
        {
            using var cmd = Command(sql, args);
            var v = cmd.ExecuteScalar();
            return v is DBNull ? null : v;
        }
    }

    /// <summary>
    /// Closes the shared connection, so no other method may be called afterwards; an in-memory
    /// database is lost with it.
    /// </summary>
    public void Dispose() => _db.Dispose();

    internal static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
