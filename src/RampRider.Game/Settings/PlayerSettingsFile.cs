/*
 * Turns the player's settings into JSON and back, leaving the disk work to DurableFile. Read
 * starts from default settings, parses the bytes and lets Fill check the members one by one before
 * a single Restore call puts them in place. Damage or a refused value marks the settings dirty, so
 * that a later save rewrites the file. Write goes the other way through Serialize, which also puts
 * back the members Fill stored in Unknown. A new setting therefore has to be added to Known, Fill
 * and Serialize together.
 */
using System.Text.Json;
using RampRider.Engine;
using RampRider.Engine.Input;

namespace RampRider.Game.Settings;

/// <summary>
/// The settings file: one JSON object with a "version" and one member per setting. Each setting stands on its own:
/// one of the wrong kind or out of range costs only itself (logged, its default kept); members it does not know (a
/// newer build's) are passed over. A file that is not a JSON object at all is damaged: logged, kept aside, and the
/// defaults take its place.
/// </summary>
internal static class PlayerSettingsFile
{
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>
    /// Must hold each top-level name that Serialize writes. A name left out would be taken into
    /// Unknown by Fill and then written twice, once as a setting and once as a leftover. The match
    /// is by exact case.
    /// </summary>
    private static readonly HashSet<string> Known = new(StringComparer.Ordinal)
    {
        "version", "musicVolume", "effectsVolume", "fullScreen", "windowWidth", "windowHeight", "shadows", "antiAliasing",
        "fieldOfView", "cameraDistance", "deadZone", "showGhost", "keys", "pad",
    };

    public static PlayerSettings Read(string path)
    {
        var settings = new PlayerSettings(path);
        var status = DurableFile.TryRead(path, MaxFileBytes, out var bytes, out var reason);
        switch (status)
        {
            // No file leaves plain defaults that are not marked dirty, so its absence alone asks
            // for no save.
            case DurableFile.ReadStatus.Missing:
                return settings;
            case DurableFile.ReadStatus.Unreadable:
                // There but not ours to read: left as it is, and not written over with settings the player never chose.
                Log.Error($"{PlayerSettings.FileName} could not be read ({reason}); playing with the default settings, and changes are not kept this run.");
                // Built without the path, unlike the settings above, so this run has no file to
                // save to.
                return new PlayerSettings();
            case DurableFile.ReadStatus.Damaged:
                DurableFile.SetAside(path, reason);
                settings.MarkDirty();
                return settings;
        }
        JsonDocument doc;
        try
        {
            // Empty input or nesting deeper than 8 throws here and counts as damage to the whole
            // file, even when the depth sits in an unknown member. The game's own layout needs
            // only three levels: root, "keys", and an action's array. Comments and trailing commas
            // are accepted.
            doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8, AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            DurableFile.SetAside(path, $"not JSON: {ex.Message}");
            settings.MarkDirty();
            return settings;
        }
        // The elements read from the document are valid only until it is disposed, so Fill has to
        // finish inside this block. What it keeps is copied out as values and strings.
        using (doc)
        {
            // Text such as [] or null is valid JSON and gets past the parser, but looking up a
            // property on it would throw.
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                DurableFile.SetAside(path, "not a JSON object");
                settings.MarkDirty();
                return settings;
            }
            var problems = new List<string>();
            Fill(settings, doc.RootElement, problems);
            if (problems.Count > 0)
            {
                Log.Error($"{PlayerSettings.FileName}: {string.Join("; ", problems)}; the defaults stand for these.");
                // Written back whole at the next save, so the file says what the game plays with.
                settings.MarkDirty();
            }
        }
        return settings;
    }

    private static void Fill(PlayerSettings s, JsonElement root, List<string> problems)
    {
        if (root.TryGetProperty("version", out var v) && v.TryGetInt32(out int version) && version > PlayerSettings.Version)
            Log.Info($"---- {PlayerSettings.FileName} is of a newer build (version {version}); reading what this one knows.");
        float music = Number(root, "musicVolume", 1f, 0f, 1f, problems);
        float effects = Number(root, "effectsVolume", 1f, 0f, 1f, problems);
        bool full = Flag(root, "fullScreen", false, problems);
        // The range is checked before the fraction is cut off: 1280.9 becomes 1280, while 639.5 is
        // refused and gives 1280 as the fallback.
        int width = (int)Number(root, "windowWidth", 1280, 640, 7680, problems);
        int height = (int)Number(root, "windowHeight", 720, 360, 4320, problems);
        bool shadows = Flag(root, "shadows", true, problems);
        // Null means no choice is stored. A missing member and a JSON null both leave it so
        // without a problem being noted, and Serialize writes it back as null.
        bool? aa = null;
        if (root.TryGetProperty("antiAliasing", out var aaValue) && aaValue.ValueKind != JsonValueKind.Null)
            aa = Flag(root, "antiAliasing", true, problems);
        float fov = Number(root, "fieldOfView", PlayerSettings.DefaultFieldOfView, PlayerSettings.MinFieldOfView, PlayerSettings.MaxFieldOfView, problems);
        float distance = Number(root, "cameraDistance", 1f, PlayerSettings.MinCameraDistance, PlayerSettings.MaxCameraDistance, problems);
        float dead = Number(root, "deadZone", PlayerSettings.DefaultDeadZone, 0f, PlayerSettings.MaxDeadZone, problems);
        bool ghost = Flag(root, "showGhost", true, problems);
        // Starts from the defaults, so an action the file leaves out keeps its own. The array is
        // indexed by the action's number below, which needs RideActions.All to list the actions in
        // that order, from 0.
        var bindings = RideActions.All.Select(RideActions.Default).ToArray();
        if (root.TryGetProperty("keys", out var keys))
        {
            if (keys.ValueKind != JsonValueKind.Object) problems.Add("keys is not an object");
            else
                foreach (var member in keys.EnumerateObject())
                {
                    // TryParse also takes number text, so "99" would parse; IsDefined stops it
                    // before it can index past the array.
                    if (!Enum.TryParse<RideAction>(member.Name, out var action) || !Enum.IsDefined(action)) continue;
                    if (!TryKeys(member.Value, out var key, out var alt)) { problems.Add($"keys.{member.Name} is not one or two key names"); continue; }
                    // Both keys are replaced together: an entry with one key also clears a default
                    // alternate. The pad button is kept.
                    bindings[(int)action] = bindings[(int)action] with { Key = key, AltKey = alt };
                }
        }
        if (root.TryGetProperty("pad", out var pad))
        {
            if (pad.ValueKind != JsonValueKind.Object) problems.Add("pad is not an object");
            else
                foreach (var member in pad.EnumerateObject())
                {
                    if (!Enum.TryParse<RideAction>(member.Name, out var action) || !Enum.IsDefined(action) || RideActions.IsAxis(action)) continue;
                    if (member.Value.ValueKind != JsonValueKind.String || !TryName(member.Value.GetString(), out PadButton button))
                    {
                        problems.Add($"pad.{member.Name} is not a gamepad button");
                        continue;
                    }
                    bindings[(int)action] = bindings[(int)action] with { Pad = button };
                }
        }
        s.Restore(music, effects, full, (width, height), shadows, aa, fov, distance, dead, ghost, bindings);
        // Only the first of several unknown members with the same name is kept, so Serialize does
        // not write that name twice.
        foreach (var member in root.EnumerateObject())
            if (!Known.Contains(member.Name) && s.Unknown.TrueForAll(u => u.Name != member.Name)) s.Unknown.Add((member.Name, member.Value.GetRawText()));
    }

    /// <summary>
    /// Takes one name, or an array of one or two. The outputs count only when the result is true: a
    /// bad second name fails after key has already been set.
    /// </summary>
    private static bool TryKeys(JsonElement e, out KeyCode key, out KeyCode alt)
    {
        key = alt = KeyCode.None;
        if (e.ValueKind == JsonValueKind.String) return TryKey(e.GetString(), out key);
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() is 0 or > 2) return false;
        if (e[0].ValueKind != JsonValueKind.String || !TryKey(e[0].GetString(), out key)) return false;
        if (e.GetArrayLength() == 2 && (e[1].ValueKind != JsonValueKind.String || !TryKey(e[1].GetString(), out alt))) return false;
        // The same key twice is stored once: ["UpArrow", "UpArrow"] gives UpArrow with no
        // alternate.
        if (alt == key) alt = KeyCode.None;
        return true;
    }

    /// <summary>
    /// A reserved key is refused as if its name were unknown. None is let through, because that is
    /// how an emptied place is written.
    /// </summary>
    private static bool TryKey(string? name, out KeyCode key) => TryName(name, out key) && !(RideActions.IsReserved(key) && key != KeyCode.None);

    // Names only, spelled as the game writes them: a number would be whatever key sits at that place in a later build's list.
    private static bool TryName<T>(string? name, out T value) where T : struct, Enum
    {
        value = default;
        // The check against the exact names also refuses a list such as "UpArrow, DownArrow",
        // which TryParse alone would combine into one value.
        return name != null && Enum.GetNames<T>().Contains(name, StringComparer.Ordinal) && Enum.TryParse(name, out value);
    }

    /// <summary>
    /// A missing member gives the fallback silently; a wrong one gives it and adds a problem.
    /// Values out of range are not clamped: a musicVolume of 1.5 yields 1 because that is the
    /// fallback. Both limits are allowed values.
    /// </summary>
    private static float Number(JsonElement root, string name, float fallback, float min, float max, List<string> problems)
    {
        if (!root.TryGetProperty(name, out var e)) return fallback;
        // The kind is tested first because TryGetDouble throws on anything but a number. A literal
        // too large for a double, such as 1e999, can come back as infinity, which IsFinite
        // refuses.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d) || !double.IsFinite(d))
        {
            problems.Add($"{name} is not a number");
            return fallback;
        }
        if (d < min || d > max)
        {
            problems.Add($"{name} {d} is outside {min} to {max}");
            return fallback;
        }
        return (float)d;
    }

    private static bool Flag(JsonElement root, string name, bool fallback, List<string> problems)
    {
        if (!root.TryGetProperty(name, out var e)) return fallback;
        // Strict on kind: the text "true", the number 1 and null all count as problems.
        if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) return e.GetBoolean();
        problems.Add($"{name} is not true or false");
        return fallback;
    }

    public static byte[] Serialize(PlayerSettings s)
    {
        using var ms = new MemoryStream();
        // The writer buffers its output, so it must be disposed before ToArray runs, or the end of
        // the JSON would be missing.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", PlayerSettings.Version);
            // Rounding hides the float's widening to double: 0.1f would otherwise be written as
            // 0.10000000149011612.
            w.WriteNumber("musicVolume", Math.Round(s.MusicVolume, 3));
            w.WriteNumber("effectsVolume", Math.Round(s.EffectsVolume, 3));
            w.WriteBoolean("fullScreen", s.FullScreen);
            w.WriteNumber("windowWidth", s.WindowSize.Width);
            w.WriteNumber("windowHeight", s.WindowSize.Height);
            w.WriteBoolean("shadows", s.Shadows);
            if (s.AntiAliasing is bool aa) w.WriteBoolean("antiAliasing", aa);
            else w.WriteNull("antiAliasing");
            w.WriteNumber("fieldOfView", Math.Round(s.FieldOfView, 2));
            w.WriteNumber("cameraDistance", Math.Round(s.CameraDistance, 3));
            w.WriteNumber("deadZone", Math.Round(s.DeadZone, 3));
            w.WriteBoolean("showGhost", s.ShowGhost);
            w.WriteStartObject("keys");
            foreach (var a in RideActions.All)
            {
                var b = s.Binding(a);
                w.WriteStartArray(a.ToString());
                // The first key is written even when it is None, so that an alternate after it
                // stays in second place.
                w.WriteStringValue(b.Key.ToString());
                if (b.AltKey != KeyCode.None) w.WriteStringValue(b.AltKey.ToString());
                w.WriteEndArray();
            }
            w.WriteEndObject();
            w.WriteStartObject("pad");
            // Axis actions are left out, as Fill passes them over. An empty button is written as
            // "None"; without the entry, the default would return at the next read.
            foreach (var a in RideActions.All)
                if (!RideActions.IsAxis(a)) w.WriteString(a.ToString(), s.Binding(a).Pad.ToString());
            w.WriteEndObject();
            // A newer build's settings stay for that build, untouched.
            foreach (var (name, json) in s.Unknown)
            {
                w.WritePropertyName(name);
                // The text was cut from a document that had already parsed, so it is not validated
                // again.
                w.WriteRawValue(json, skipInputValidation: true);
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>
    /// Reports the listed failures, such as a full disk, by logging and returning false; any other
    /// exception reaches the caller.
    /// </summary>
    public static bool Write(PlayerSettings s, string path)
    {
        try
        {
            DurableFile.WriteAllBytes(path, Serialize(s));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error($"{PlayerSettings.FileName} could not be written to {path}: {ex.Message}; the settings hold for this run.");
            return false;
        }
    }
}
