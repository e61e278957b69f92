namespace RampRider.Engine;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>
/// Process-wide log. Lines go to every registered sink; the console sink is on by default.
/// The game's diagnostic lines ("---- ...") are written at <see cref="LogLevel.Info"/>.
/// Logging never stops the game: a log file that cannot be opened or written is dropped, the console carries on,
/// and that is said once on the console.
/// </summary>
public static class Log
{
    /// <summary>How many runs' log files are kept: this run's and the ones before it.</summary>
    public const int KeptRuns = 5;

    private static readonly object Gate = new();
    private static readonly List<Action<LogLevel, string>> Sinks = new();
    private static StreamWriter? _file;
    private static string? _filePath;
    private static bool _fileFailureSaid;

    public static bool ConsoleEnabled { get; set; } = true;
    public static LogLevel MinimumConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>The log file being written, or null (none asked for, or it failed and the console took over).</summary>
    public static string? FilePath
    {
        get { lock (Gate) return _file == null ? null : _filePath; }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Write(LogLevel level, string message)
    {
        lock (Gate)
        {
            if (ConsoleEnabled && level >= MinimumConsoleLevel)
                ToConsole(level >= LogLevel.Warning, Format(level, message));
            if (_file != null)
            {
                try
                {
                    _file.WriteLine(FileLine(level, message));
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
                {
                    DropFile($"the log file {_filePath} could not be written ({ex.Message})");
                }
            }
            for (int i = 0; i < Sinks.Count; i++) Sinks[i](level, message);
        }
    }

    // A closed or broken console (a pipe whose reader went away) is no reason to stop either.
    private static void ToConsole(bool error, string line)
    {
        try
        {
            (error ? Console.Error : Console.Out).WriteLine(line);
        }
        catch (IOException) { }
        catch (ObjectDisposedException) { }
    }

    // The file's line, made in a buffer kept for it: a line a ride logs (a save point passed) makes no garbage.
    private static char[] _line = new char[256];

    private static ReadOnlySpan<char> FileLine(LogLevel level, string message)
    {
        string prefix = Prefix(level);
        int length = 25 + prefix.Length + message.Length;
        if (_line.Length < length) _line = new char[Math.Max(length, _line.Length * 2)];
        var line = _line.AsSpan();
        DateTime.UtcNow.TryFormat(line, out int n, "yyyy-MM-ddTHH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture);
        line[n++] = 'Z';
        line[n++] = ' ';
        prefix.CopyTo(line[n..]);
        n += prefix.Length;
        message.CopyTo(line[n..]);
        return line[..(n + message.Length)];
    }

    private static string Format(LogLevel level, string message) => Prefix(level) + message;

    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Error => "[error] ",
        LogLevel.Warning => "[warn] ",
        LogLevel.Debug => "[debug] ",
        _ => "",
    };

    /// <summary>Adds a sink; dispose the result to remove it (tests capture lines this way).</summary>
    public static IDisposable AddSink(Action<LogLevel, string> sink)
    {
        lock (Gate) Sinks.Add(sink);
        return new Removal(sink);
    }

    /// <summary>
    /// Writes every line to <paramref name="path"/> as well, starting a new file for this run; the files of the
    /// previous runs are kept as NAME.1.EXT (the last) to NAME.4.EXT, older ones are removed. Never throws: when
    /// the file cannot be had, the console alone carries the log, and one line says so.
    /// </summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            CloseFileLocked();
            _filePath = Path.GetFullPath(path);
            _fileFailureSaid = false;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(_filePath)!);
                KeepPreviousRuns(_filePath);
                _file = new StreamWriter(new FileStream(_filePath, FileMode.Create, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                DropFile($"the log file {_filePath} could not be opened ({ex.Message})");
            }
        }
    }

    /// <summary>Where the log of the run <paramref name="runsAgo"/> runs before this one is kept (0: this run).</summary>
    public static string PreviousRunPath(string path, int runsAgo) => runsAgo == 0
        ? path
        : Path.Combine(Path.GetDirectoryName(path) ?? "", $"{Path.GetFileNameWithoutExtension(path)}.{runsAgo}{Path.GetExtension(path)}");

    // Shifts NAME.EXT to NAME.1.EXT, NAME.1.EXT to NAME.2.EXT and so on; the oldest falls off. A step that fails
    // (a folder in the way, a read-only file) is skipped: the worst case is an older run's log lost, never the game.
    private static void KeepPreviousRuns(string path)
    {
        TryDelete(PreviousRunPath(path, KeptRuns - 1));
        for (int n = KeptRuns - 2; n >= 0; n--)
        {
            var from = PreviousRunPath(path, n);
            if (!File.Exists(from)) continue;
            try { File.Move(from, PreviousRunPath(path, n + 1), overwrite: true); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    private static void DropFile(string why)
    {
        try { _file?.Dispose(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
        _file = null;
        if (_fileFailureSaid) return;
        _fileFailureSaid = true;
        var line = why + "; logging to the console only.";
        ToConsole(true, Format(LogLevel.Warning, line));
        for (int i = 0; i < Sinks.Count; i++) Sinks[i](LogLevel.Warning, line);
    }

    public static void CloseFile()
    {
        lock (Gate) CloseFileLocked();
    }

    private static void CloseFileLocked()
    {
        try { _file?.Dispose(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
        _file = null;
    }

    private sealed class Removal(Action<LogLevel, string> sink) : IDisposable
    {
        public void Dispose()
        {
            lock (Gate) Sinks.Remove(sink);
        }
    }
}

/// <summary>Collects log lines while alive; handy in tests.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly IDisposable _registration;
    private readonly List<(LogLevel Level, string Text)> _lines = new();

    public LogCapture()
    {
        _registration = Log.AddSink((l, m) => { lock (_lines) _lines.Add((l, m)); });
    }

    public IReadOnlyList<(LogLevel Level, string Text)> Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    public bool Contains(string fragment) => Lines.Any(l => l.Text.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => _registration.Dispose();
}
