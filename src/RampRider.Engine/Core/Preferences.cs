using System.Globalization;
using System.Text;
using System.Text.Json;

namespace RampRider.Engine;

/// <summary>
/// Key-value preferences: 32-bit ints, floats and strings. A key holds one type; reading it as another
/// gives the default. Changes are written by themselves at the end of the frame, at pause and at quit.
/// </summary>
public sealed class PreferenceStore
{
    private enum Kind : byte { Int, Float, String }

    private readonly record struct Value(Kind Kind, int I, float F, string? S);

    private readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private bool _dirty;

    public PreferenceStore(string path)
    {
        FilePath = path;
        Load();
    }

    public string FilePath { get; }
    public bool IsDirty { get { lock (_gate) return _dirty; } }
    /// <summary>How many times the file has been written (for tests and diagnostics).</summary>
    public int WriteCount { get; private set; }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate) return _values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? v.I : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate) return _values.TryGetValue(key, out var v) && v.Kind == Kind.Float ? v.F : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate) return _values.TryGetValue(key, out var v) && v.Kind == Kind.String ? v.S! : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, new Value(Kind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Set(key, new Value(Kind.Float, 0, value, null));
    public void SetString(string key, string? value) => Set(key, new Value(Kind.String, 0, 0, value ?? ""));

    public bool HasKey(string key)
    {
        lock (_gate) return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (_values.Remove(key)) _dirty = true;
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_values.Count == 0) return;
            _values.Clear();
            _dirty = true;
        }
    }

    public IReadOnlyCollection<string> Keys
    {
        get { lock (_gate) return _values.Keys.ToArray(); }
    }

    private void Set(string key, Value v)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old == v) return;
            _values[key] = v;
            _dirty = true;
        }
    }

    /// <summary>The largest preferences file read; a progress store is a few kilobytes.</summary>
    public const int MaxFileBytes = 16 << 20;

    // Write failures: the first is logged, repeats are not; frame-end retries wait longer after each failure.
    private int _failures;
    private double _retryAt;
    // Set when the file is there but cannot be read: writing would replace progress the game never saw.
    private string? _notSaving;
    private bool _notSavingSaid;

    /// <summary>Seconds before the first retry after a failed write; doubled after each further failure.</summary>
    public const double FirstRetrySeconds = 0.5;
    /// <summary>The longest pause between retries.</summary>
    public const double MaxRetrySeconds = 30;

    /// <summary>True while writes fail (or are held back); the game goes on with the values in memory.</summary>
    public bool IsFailing => _failures > 0 || _notSaving != null;

    /// <summary>
    /// Frame-end writes go to a worker thread (the file is flushed to disk, which can take milliseconds): the frame
    /// hands over what to write and goes on. <see cref="Save()"/> (pause, quit) still writes before it returns.
    /// </summary>
    public bool WriteInBackground
    {
        get => _worker != null;
        set
        {
            if (value == (_worker != null)) return;
            if (!value)
            {
                WaitForWrite();
                _worker = null;
                return;
            }
            // At normal priority: progress must not wait for a free core (a crash meanwhile would lose it), and the
            // write is mostly the disk's flush, which leaves the core to the frames.
            _worker = new IdleWorker("Preferences", yieldToFrames: false);
            _worker.Start();
        }
    }

    private IdleWorker? _worker;

    /// <summary>Writes pending changes now (atomically), after any frame-end write still going; nothing happens when nothing changed.</summary>
    public void Save()
    {
        WaitForWrite();
        Save(double.NaN);
    }

    /// <summary>At the end of a frame: as <see cref="Save()"/>, but after a failure only once the back-off at <paramref name="now"/> has passed.</summary>
    internal void SaveAtFrameEnd(double now)
    {
        if (_failures > 0 && now < _retryAt) return;
        if (_worker is not { } worker)
        {
            Save(now);
            return;
        }
        // One write at a time; what changes meanwhile goes with the next frame end after it.
        if (worker.Pending == 0 && TakeBytes() is { } bytes) WriteLater(worker, bytes, now);
    }

    // Its own method: a lambda capturing the parameter would make its closure at every frame end, posting or not.
    private void WriteLater(IdleWorker worker, byte[] bytes, double now) => worker.Post(() => Write(bytes, now));

    private void WaitForWrite() => _worker?.Flush(Timeout.InfiniteTimeSpan);

    private void Save(double now)
    {
        if (TakeBytes() is { } bytes) Write(bytes, now);
    }

    // What to write, or null when nothing changed or nothing may be written.
    private byte[]? TakeBytes()
    {
        lock (_gate)
        {
            if (!_dirty) return null;
            if (_notSaving != null)
            {
                if (!_notSavingSaid) Log.Error($"Preferences are not saved this run: {_notSaving}.");
                _notSavingSaid = true;
                return null;
            }
            _dirty = false;
            return Serialize();
        }
    }

    private void Write(byte[] bytes, double now)
    {
        try
        {
            DurableFile.WriteAllBytes(FilePath, bytes);
            WriteCount++;
            if (_failures > 0) Log.Info($"---- Preferences written to {FilePath} again after {_failures} failed attempts.");
            _failures = 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            lock (_gate) _dirty = true;
            _failures++;
            double wait = Math.Min(MaxRetrySeconds, FirstRetrySeconds * Math.Pow(2, Math.Min(_failures - 1, 20)));
            if (!double.IsNaN(now)) _retryAt = now + wait;
            if (_failures == 1)
                Log.Error($"Preferences could not be written to {FilePath}: {ex.Message}; trying again with growing pauses, and saying nothing more until a write succeeds.");
        }
    }

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteStartObject("values");
            // Keys sorted as strings: a sort of the pairs through a key selector compiled some forty generic
            // methods the first time preferences were written, in the middle of a ride.
            var keys = new string[_values.Count];
            _values.Keys.CopyTo(keys, 0);
            Array.Sort(keys, StringComparer.Ordinal);
            foreach (var key in keys)
            {
                var v = _values[key];
                w.WriteStartObject(key);
                switch (v.Kind)
                {
                    case Kind.Int: w.WriteString("type", "int"); w.WriteNumber("value", v.I); break;
                    case Kind.Float: w.WriteString("type", "float"); w.WriteString("value", v.F.ToString("R", CultureInfo.InvariantCulture)); break;
                    default: w.WriteString("type", "string"); w.WriteString("value", v.S); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private void Load()
    {
        var status = DurableFile.TryRead(FilePath, MaxFileBytes, out var bytes, out var reason);
        switch (status)
        {
            case DurableFile.ReadStatus.Missing:
                return;
            case DurableFile.ReadStatus.Unreadable:
                // Unreadable is not damaged: leave the file alone, and do not replace what could not be read.
                _notSaving = $"{FilePath} could not be read ({reason})";
                Log.Error($"Preferences could not be read from {FilePath}: {reason}; starting with none and leaving the file as it is.");
                return;
            case DurableFile.ReadStatus.Damaged:
                DurableFile.SetAside(FilePath, reason);
                return;
        }
        var (loaded, problems, whole) = PreferenceFileReader.Read(bytes);
        if (problems.Count == 0)
        {
            foreach (var (k, v) in loaded) _values[k] = ToValue(v);
            return;
        }
        string why = string.Join("; ", problems.Take(8)) + (problems.Count > 8 ? $"; and {problems.Count - 8} more" : "");
        if (whole || loaded.Count == 0)
        {
            DurableFile.SetAside(FilePath, why);
            return;
        }
        // One bad value must not cost the others: keep every good one, drop only the bad, keep the file as it was
        // aside, and write the good values back at the end of the first frame.
        foreach (var (k, v) in loaded) _values[k] = ToValue(v);
        _dirty = true;
        var aside = DurableFile.CopyAside(FilePath, bytes);
        Log.Error($"{Path.GetFileName(FilePath)} is damaged ({why}); {loaded.Count} good values kept, the bad ones dropped"
            + (aside != null ? $"; the file as it was is kept aside as {Path.GetFileName(aside)}." : "."));
    }

    private static Value ToValue(PreferenceFileReader.Entry e) => e.Kind switch
    {
        PreferenceFileReader.EntryKind.Int => new Value(Kind.Int, e.I, 0, null),
        PreferenceFileReader.EntryKind.Float => new Value(Kind.Float, 0, e.F, null),
        _ => new Value(Kind.String, 0, 0, e.S ?? ""),
    };
}

/// <summary>
/// Reads the preferences file forgivingly: a byte-order mark is skipped, and each entry stands on its own, so a
/// value of the wrong type, a number out of range, a bare NaN, an unknown type, bytes that are not UTF-8 or a file
/// cut short cost only the entries they touch. Only a file with no values object at all is damaged as a whole.
/// </summary>
internal static class PreferenceFileReader
{
    public enum EntryKind : byte { Int, Float, String }

    public readonly record struct Entry(EntryKind Kind, int I, float F, string? S);

    private abstract class Node { public bool Complete; }
    private sealed class ObjectNode : Node { public readonly List<(string? Key, Node? Value)> Members = new(); }
    private sealed class ArrayNode : Node { }
    private sealed class StringNode : Node { public string? Text; }
    private sealed class NumberNode : Node { public string Raw = ""; }
    private sealed class WordNode : Node { public string Word = ""; }

    private sealed class CutShort(string message) : Exception(message);

    /// <summary>The good entries, why each bad one was dropped, and whether the file as a whole is not one of ours.</summary>
    public static (Dictionary<string, Entry> Loaded, List<string> Problems, bool Whole) Read(byte[] bytes)
    {
        var loaded = new Dictionary<string, Entry>(StringComparer.Ordinal);
        var problems = new List<string>();
        int start = bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;
        var parser = new Parser(bytes, start);
        Node? root = null;
        try
        {
            parser.SkipSpace();
            if (parser.AtEnd) throw new CutShort("the file is empty");
            root = parser.ParseValue(0, n => root = n);
            parser.SkipSpace();
            if (!parser.AtEnd) problems.Add("text after the end");
        }
        catch (CutShort ex)
        {
            problems.Add(ex.Message);
        }
        if (root is not ObjectNode top)
        {
            if (problems.Count == 0) problems.Add("the top level is not an object");
            return (loaded, problems, true);
        }
        var values = top.Members.LastOrDefault(m => m.Key == "values").Value as ObjectNode;
        if (values == null)
        {
            problems.Add("no \"values\" object");
            return (loaded, problems, true);
        }
        foreach (var (key, node) in values.Members)
        {
            if (key == null) { problems.Add("a key that is not UTF-8 text"); continue; }
            if (TryEntry(node, out var entry, out var why)) loaded[key] = entry;
            else
            {
                loaded.Remove(key);
                problems.Add($"key '{key}' {why}");
            }
        }
        return (loaded, problems, false);
    }

    private static bool TryEntry(Node? node, out Entry entry, out string why)
    {
        entry = default;
        if (node is not ObjectNode o || !o.Complete) { why = "is cut short or not an entry"; return false; }
        var type = o.Members.LastOrDefault(m => m.Key == "type").Value as StringNode;
        var value = o.Members.LastOrDefault(m => m.Key == "value").Value;
        if (type?.Text == null || value == null) { why = "has no type and value"; return false; }
        switch (type.Text)
        {
            case "int":
                if (value is NumberNode n && int.TryParse(n.Raw, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i))
                {
                    entry = new Entry(EntryKind.Int, i, 0, null);
                    why = "";
                    return true;
                }
                why = "holds a bad int value";
                return false;
            case "float":
                string? text = value is StringNode sn ? sn.Text : value is NumberNode nn ? nn.Raw : null;
                if (text != null && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f))
                {
                    entry = new Entry(EntryKind.Float, 0, f, null);
                    why = "";
                    return true;
                }
                why = "holds a bad float value";
                return false;
            case "string":
                if (value is StringNode { Text: not null } s)
                {
                    entry = new Entry(EntryKind.String, 0, 0, s.Text);
                    why = "";
                    return true;
                }
                why = "holds a bad string value";
                return false;
            default:
                why = $"has the unknown type '{type.Text}'";
                return false;
        }
    }

    private sealed class Parser(byte[] bytes, int position)
    {
        private const int MaxDepth = 32;
        private static readonly UTF8Encoding StrictUtf8 = new(false, true);
        private int _pos = position;

        public bool AtEnd => _pos >= bytes.Length;

        public void SkipSpace()
        {
            while (_pos < bytes.Length && bytes[_pos] is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n') _pos++;
        }

        private byte Peek() => _pos < bytes.Length ? bytes[_pos] : throw new CutShort("the file is cut short");

        private void Expect(byte b)
        {
            SkipSpace();
            if (Peek() != b) throw new CutShort($"'{(char)b}' expected at byte {_pos}");
            _pos++;
        }

        // Containers are handed to their owner before their members are read, so what was read before a cut stays.
        public Node ParseValue(int depth, Action<Node> attach)
        {
            if (depth > MaxDepth) throw new CutShort("nested too deeply");
            SkipSpace();
            byte c = Peek();
            if (c == (byte)'{')
            {
                var o = new ObjectNode();
                attach(o);
                _pos++;
                SkipSpace();
                if (Peek() == (byte)'}') { _pos++; o.Complete = true; return o; }
                while (true)
                {
                    SkipSpace();
                    if (Peek() != (byte)'"') throw new CutShort($"a key expected at byte {_pos}");
                    var key = ParseString().Text;
                    Expect((byte)':');
                    int index = o.Members.Count;
                    o.Members.Add((key, null));
                    var value = ParseValue(depth + 1, n => o.Members[index] = (key, n));
                    o.Members[index] = (key, value);
                    SkipSpace();
                    byte next = Peek();
                    _pos++;
                    if (next == (byte)',') continue;
                    if (next == (byte)'}') { o.Complete = true; return o; }
                    throw new CutShort($"',' or '}}' expected at byte {_pos - 1}");
                }
            }
            if (c == (byte)'[')
            {
                var a = new ArrayNode();
                attach(a);
                _pos++;
                SkipSpace();
                if (Peek() == (byte)']') { _pos++; a.Complete = true; return a; }
                while (true)
                {
                    ParseValue(depth + 1, _ => { });
                    SkipSpace();
                    byte next = Peek();
                    _pos++;
                    if (next == (byte)',') continue;
                    if (next == (byte)']') { a.Complete = true; return a; }
                    throw new CutShort($"',' or ']' expected at byte {_pos - 1}");
                }
            }
            if (c == (byte)'"') return ParseString();
            int from = _pos;
            if (c is (byte)'-' or (byte)'+' || (c >= (byte)'0' && c <= (byte)'9'))
            {
                while (_pos < bytes.Length && bytes[_pos] is (>= (byte)'0' and <= (byte)'9') or (byte)'-' or (byte)'+' or (byte)'.' or (byte)'e' or (byte)'E') _pos++;
                return new NumberNode { Raw = Encoding.ASCII.GetString(bytes, from, _pos - from), Complete = true };
            }
            // A bare word: true, false, null, or something no JSON has (NaN, Infinity); kept as a bad value of its own.
            while (_pos < bytes.Length && (char.IsAsciiLetterOrDigit((char)bytes[_pos]) || bytes[_pos] == (byte)'_')) _pos++;
            if (_pos == from) throw new CutShort($"a value expected at byte {_pos}");
            return new WordNode { Word = Encoding.ASCII.GetString(bytes, from, _pos - from), Complete = true };
        }

        // A string with bytes that are not UTF-8 is read to its end and kept with no text, so only its entry is dropped.
        private StringNode ParseString()
        {
            _pos++; // the opening quote
            var raw = new List<byte>(32);
            var sb = new StringBuilder();
            bool bad = false;
            while (true)
            {
                byte b = Peek();
                _pos++;
                if (b == (byte)'"') break;
                if (b < 0x20) { bad = true; continue; }
                if (b != (byte)'\\') { raw.Add(b); continue; }
                byte e = Peek();
                _pos++;
                if (!Flush(raw, sb)) bad = true;
                switch (e)
                {
                    case (byte)'"': sb.Append('"'); break;
                    case (byte)'\\': sb.Append('\\'); break;
                    case (byte)'/': sb.Append('/'); break;
                    case (byte)'b': sb.Append('\b'); break;
                    case (byte)'f': sb.Append('\f'); break;
                    case (byte)'n': sb.Append('\n'); break;
                    case (byte)'r': sb.Append('\r'); break;
                    case (byte)'t': sb.Append('\t'); break;
                    case (byte)'u':
                        if (_pos + 4 > bytes.Length) throw new CutShort("the file is cut short");
                        if (int.TryParse(Encoding.ASCII.GetString(bytes, _pos, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int u)) sb.Append((char)u);
                        else bad = true;
                        _pos += 4;
                        break;
                    default: bad = true; break;
                }
            }
            if (!Flush(raw, sb)) bad = true;
            string? text = bad ? null : sb.ToString();
            // Lone surrogates from \u escapes cannot be written back as UTF-8.
            if (text != null && !IsWellFormed(text)) text = null;
            return new StringNode { Text = text, Complete = true };
        }

        private static bool Flush(List<byte> raw, StringBuilder sb)
        {
            if (raw.Count == 0) return true;
            try
            {
                sb.Append(StrictUtf8.GetString(raw.ToArray()));
                return true;
            }
            catch (DecoderFallbackException)
            {
                return false;
            }
            finally
            {
                raw.Clear();
            }
        }

        private static bool IsWellFormed(string s)
        {
            for (int i = 0; i < s.Length; i++)
            {
                if (char.IsHighSurrogate(s[i]))
                {
                    if (i + 1 >= s.Length || !char.IsLowSurrogate(s[i + 1])) return false;
                    i++;
                }
                else if (char.IsLowSurrogate(s[i])) return false;
            }
            return true;
        }
    }
}

/// <summary>Writes preferences at the end of each frame that changed them, and at pause and quit.</summary>
internal sealed class PreferenceSystem(PreferenceStore store) : EngineSystem
{
    protected internal override void EndFrame() => store.SaveAtFrameEnd(Runtime.Time.UnscaledSeconds);
    protected internal override void Paused(bool paused) => store.Save();
    protected internal override void Quitting() => store.Save();
}

/// <summary>Shorthand for the running engine's preferences.</summary>
public static class Prefs
{
    private static PreferenceStore S => GameRuntime.Current.Preferences;
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => S.Save();
}
