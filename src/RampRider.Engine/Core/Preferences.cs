using System.Globalization;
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

    /// <summary>Writes pending changes now (atomically); nothing happens when nothing changed.</summary>
    public void Save()
    {
        byte[] bytes;
        lock (_gate)
        {
            if (!_dirty) return;
            bytes = Serialize();
            _dirty = false;
        }
        try
        {
            DurableFile.WriteAllBytes(FilePath, bytes);
            WriteCount++;
        }
        catch (Exception ex)
        {
            lock (_gate) _dirty = true;
            Log.Error($"Preferences could not be written to {FilePath}: {ex.Message}");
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
            foreach (var (key, v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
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
        if (!File.Exists(FilePath)) return;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Unreadable is not damaged: leave the file alone; the first change will try to replace it.
            Log.Error($"Preferences could not be read from {FilePath}: {ex.Message}; starting with none.");
            return;
        }
        try
        {
            foreach (var (k, v) in Parse(bytes)) _values[k] = v;
        }
        catch (Exception ex)
        {
            // Any fault in the content, whatever the parser throws, sets the whole file aside: a half-trusted
            // file could hand the game values from two different states.
            _values.Clear();
            DurableFile.SetAside(FilePath, ex.Message);
        }
    }

    private static Dictionary<string, Value> Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
            throw new FormatException("no \"values\" object");
        var loaded = new Dictionary<string, Value>(StringComparer.Ordinal);
        foreach (var p in values.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.Object
                || !p.Value.TryGetProperty("type", out var typeElement) || typeElement.ValueKind != JsonValueKind.String
                || !p.Value.TryGetProperty("value", out var value))
                throw new FormatException($"key '{p.Name}' has no type and value");
            var type = typeElement.GetString();
            loaded[p.Name] = type switch
            {
                "int" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i) => new Value(Kind.Int, i, 0, null),
                "float" when value.ValueKind == JsonValueKind.String
                    && float.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f) => new Value(Kind.Float, 0, f, null),
                "string" when value.ValueKind == JsonValueKind.String => new Value(Kind.String, 0, 0, value.GetString() ?? ""),
                _ => throw new FormatException($"key '{p.Name}' holds a bad {type} value"),
            };
        }
        return loaded;
    }
}

/// <summary>Writes preferences at the end of each frame that changed them, and at pause and quit.</summary>
internal sealed class PreferenceSystem(PreferenceStore store) : EngineSystem
{
    protected internal override void EndFrame() => store.Save();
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
