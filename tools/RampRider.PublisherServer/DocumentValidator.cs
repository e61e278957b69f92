/*
 * Checks a JSON text against the fields of a record type found by reflection, and collects
 * findings instead of stopping at the first mismatch. Validate encodes the text, opens one
 * forward-only reader over the bytes and hands the root object to ValidateValue, which calls
 * itself for list items and nested records. The reader goes by reference through that recursion,
 * so each branch must leave it on the last token of its value or the callers' loops lose their
 * place. Findings get their position from a LineMap built over the same bytes the reader sees.
 * Guess works separately and only chooses which record type to check against.
 */
using System.Reflection;
using System.Text;
using System.Text.Json;
using RampRider.Game;

namespace RampRider.PublisherServer;

/// <summary>
/// Checks a base or common document against the game's own records: every key the records do not have, every
/// value of the wrong type and every enumeration value out of range, each with its line and column. The game
/// ignores unknown keys, but a wrong type makes it refuse the whole document and fall back to its packed copy.
/// </summary>
public static class DocumentValidator
{
    public static Type RecordType(DocumentKind kind) => kind == DocumentKind.Common ? typeof(CommonData) : typeof(BaseData);

    /// <summary>
    /// Findings come in reading order, and an empty list means nothing was found. A null text is
    /// treated as an empty one.
    /// </summary>
    public static IReadOnlyList<Finding> Validate(string text, DocumentKind kind)
    {
        var findings = new List<Finding>();
        var bytes = Encoding.UTF8.GetBytes(text ?? "");
        // The reader does not accept a byte order mark, so its three bytes are cut off. The reader
        // and the LineMap both get the trimmed array, which keeps their offsets equal and makes
        // the first character after the mark column 1.
        int start = bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;
        var json = bytes.AsSpan(start).ToArray();
        var lines = new LineMap(json);
        try
        {
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow, MaxDepth = 64 });
            if (!reader.Read())
            {
                findings.Add(new Finding(1, 1, "$", "the document is empty"));
                return findings;
            }
            var type = RecordType(kind);
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                // A wrong root gives this one finding. Skip then jumps to the end of a list, so
                // the read below sees only what follows the root; on a plain value it does
                // nothing.
                Add(findings, lines, reader, "$", $"the document must be one JSON object ({type.Name}), not {Describe(reader.TokenType)}");
                reader.Skip();
            }
            else
            {
                ValidateValue(ref reader, type, type.Name, findings, lines);
            }
            // The walk stops on the root's last token, so without this extra read anything behind
            // it would go unnoticed. Trailing white space is accepted.
            if (reader.Read()) Add(findings, lines, reader, "$", "text after the end of the document");
        }
        catch (JsonException ex)
        {
            findings.Add(new Finding((int)(ex.LineNumber ?? 0) + 1, (int)(ex.BytePositionInLine ?? 0) + 1, "$", "not valid JSON: " + FirstLine(ex.Message)));
        }
        return findings;
    }

    /// <summary>Guesses the kind from the file name ("common"/"base"), else from which record knows more of its top-level keys.</summary>
    public static DocumentKind Guess(string fileName, string text)
    {
        var name = Path.GetFileName(fileName ?? "");
        // Only the last path segment is looked at, and "common" is tested first, so
        // "common-base.json" is Common.
        if (name.Contains("common", StringComparison.OrdinalIgnoreCase)) return DocumentKind.Common;
        if (name.Contains("base", StringComparison.OrdinalIgnoreCase)) return DocumentKind.Base;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return DocumentKind.Base;
            // The set makes a repeated key count once, and names must match in case, as they must
            // in ValidateValue.
            var keys = doc.RootElement.EnumerateObject().Select(p => p.Name).ToHashSet(StringComparer.Ordinal);
            int common = RecordJson.FieldsOf(typeof(CommonData)).Count(f => keys.Contains(f.Name));
            int @base = RecordJson.FieldsOf(typeof(BaseData)).Count(f => keys.Contains(f.Name));
            // A tie gives Base, including the case where neither record knows any of the keys.
            return common > @base ? DocumentKind.Common : DocumentKind.Base;
        }
        catch (JsonException)
        {
            // Broken JSON still needs a kind; Validate is what reports the syntax error.
            return DocumentKind.Base;
        }
    }

    /// <summary>
    /// Expects the reader on the first token of the value and returns with it on the last: the same
    /// token for a plain value, the closing bracket for a list or object. The path grows with each
    /// level, as in "BaseData.key[2]".
    /// </summary>
    private static void ValidateValue(ref Utf8JsonReader reader, Type type, string path, List<Finding> findings, LineMap lines)
    {
        var token = reader.TokenType;
        if (token == JsonTokenType.Null)
        {
            if (type.IsValueType) Add(findings, lines, reader, path, $"null where {TypeName(type)} belongs");
            return; // a list, text or record given as null reads as empty
        }
        if (type == typeof(bool))
        {
            if (token is not (JsonTokenType.True or JsonTokenType.False)) WrongType(ref reader, type, path, findings, lines);
            return;
        }
        if (type == typeof(int))
        {
            // The token type is tested first because TryGetInt32 throws on anything but a number.
            // It also refuses 1.0 and 1.5, which are not written as integers.
            if (token != JsonTokenType.Number || !reader.TryGetInt32(out _)) WrongType(ref reader, type, path, findings, lines);
            return;
        }
        if (type == typeof(float))
        {
            // The value is narrowed to float before the test: 1e39 is finite as a double but
            // becomes infinity as a float, so it is reported.
            if (token != JsonTokenType.Number || !reader.TryGetDouble(out var d) || !float.IsFinite((float)d)) WrongType(ref reader, type, path, findings, lines);
            return;
        }
        if (type == typeof(string))
        {
            // The decoded text is thrown away; the call is made for the finding it adds when
            // decoding fails.
            if (token != JsonTokenType.String) WrongType(ref reader, type, path, findings, lines);
            else TryGetString(ref reader, path, findings, lines, out _);
            return;
        }
        if (type.IsEnum)
        {
            if (token != JsonTokenType.Number || !reader.TryGetInt32(out var value))
            {
                WrongType(ref reader, type, path, findings, lines);
                return;
            }
            // IsDefined needs a value of the enumeration's underlying type, so this int only suits
            // enumerations based on int.
            if (!Enum.IsDefined(type, value))
            {
                // Lists each allowed number with its name. For DocumentKind, a 2 would read "2 is
                // out of range for DocumentKind (0 Base, 1 Common)".
                var range = string.Join(", ", Enum.GetValues(type).Cast<object>().Select(v => $"{Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture)} {v}"));
                Add(findings, lines, reader, path, $"{value} is out of range for {type.Name} ({range})");
            }
            return;
        }
        // List<> is the one collection handled here; any other type that gets this far is treated
        // as a nested record.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (token != JsonTokenType.StartArray)
            {
                WrongType(ref reader, type, path, findings, lines);
                return;
            }
            var item = type.GetGenericArguments()[0];
            int i = 0;
            // Each pass starts on an item's first token and relies on the recursive call to stop
            // on its last. A list cut off by the end of the text makes Read throw, which Validate
            // catches.
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                ValidateValue(ref reader, item, $"{path}[{i}]", findings, lines);
                i++;
            }
            return;
        }
        // A nested record.
        if (token != JsonTokenType.StartObject)
        {
            WrongType(ref reader, type, path, findings, lines);
            return;
        }
        var fields = RecordJson.FieldsOf(type).ToDictionary(f => f.Name, StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            // The reader is a struct, so this copy stays on the key while the original moves to
            // the value. Findings about the key itself use the copy to point at it.
            var keyReader = reader;
            TryGetString(ref reader, path, findings, lines, out var key);
            reader.Read();
            var memberPath = path + "." + key;
            if (!fields.TryGetValue(key, out FieldInfo? field))
            {
                // A second, case-blind search only feeds the hint; the key still counts as
                // unknown.
                var near = fields.Keys.FirstOrDefault(k => string.Equals(k, key, StringComparison.OrdinalIgnoreCase));
                Add(findings, lines, keyReader, memberPath, $"unknown key '{key}': {type.Name} has no such member" + (near != null ? $" (keys are case-sensitive: did you mean '{near}'?)" : ""));
                // Passes over the whole value, nested content included, so the loop goes on at the
                // next key.
                reader.Skip();
                continue;
            }
            // A repeated known key is noted at its later place, and its value is still checked.
            if (!seen.Add(key)) Add(findings, lines, keyReader, memberPath, $"key '{key}' appears twice; the last one wins");
            ValidateValue(ref reader, field.FieldType, memberPath, findings, lines);
        }
    }

    private static void WrongType(ref Utf8JsonReader reader, Type expected, string path, List<Finding> findings, LineMap lines)
    {
        // An int field given 3000000000 reports that number, since it fits 64 bits, while 1.5 gets
        // the general wording. Text is quoted from its raw bytes, escapes undecoded, so a broken
        // escape cannot throw here.
        string got = reader.TokenType switch
        {
            JsonTokenType.Number => reader.TryGetInt64(out var n) ? $"the number {n}" : "a number with a fraction or out of range",
            JsonTokenType.String => $"the text \"{Shorten(Encoding.UTF8.GetString(reader.ValueSpan))}\"",
            _ => Describe(reader.TokenType),
        };
        // Must come before Skip, which would move the position to the closing bracket.
        Add(findings, lines, reader, path, $"expected {TypeName(expected)}, found {got}");
        if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) reader.Skip();
    }

    // A text with a broken escape (a lone surrogate, say) is refused by the game's reader, so it is an error here too.
    private static bool TryGetString(ref Utf8JsonReader reader, string path, List<Finding> findings, LineMap lines, out string value)
    {
        try
        {
            value = reader.GetString() ?? "";
            return true;
        }
        catch (InvalidOperationException ex)
        {
            // The raw bytes stand in for the text, so a caller reading a key can still build a
            // path and go on.
            value = Encoding.UTF8.GetString(reader.ValueSpan);
            Add(findings, lines, reader, path, "the text cannot be read: " + FirstLine(ex.Message));
            return false;
        }
    }

    private static string TypeName(Type t)
    {
        if (t == typeof(bool)) return "true or false";
        if (t == typeof(int)) return "a whole number";
        if (t == typeof(float)) return "a number";
        if (t == typeof(string)) return "a text";
        if (t.IsEnum) return $"an integer {t.Name} value";
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return $"a list of {TypeName(t.GetGenericArguments()[0])}";
        return $"an object ({t.Name})";
    }

    private static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "a list",
        JsonTokenType.String => "a text",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "true/false",
        JsonTokenType.Null => "null",
        _ => token.ToString(),
    };

    /// <summary>
    /// Takes the reader by value, so the caller's place cannot change. The position is where the
    /// current token starts, which for a text is its opening quote.
    /// </summary>
    private static void Add(List<Finding> findings, LineMap lines, Utf8JsonReader reader, string path, string message)
    {
        var (line, col) = lines.Position((int)reader.TokenStartIndex);
        findings.Add(new Finding(line, col, path, message));
    }

    private static string Shorten(string? s) => s == null ? "" : s.Length <= 40 ? s : s[..40] + "...";

    private static string FirstLine(string text)
    {
        int nl = text.IndexOfAny(['\r', '\n']);
        return nl < 0 ? text : text[..nl];
    }

    /// <summary>Byte offsets to 1-based lines and columns (columns counted in characters).</summary>
    private sealed class LineMap
    {
        private readonly byte[] _bytes;
        private readonly List<int> _starts = [0];

        public LineMap(byte[] bytes)
        {
            _bytes = bytes;
            for (int i = 0; i < bytes.Length; i++)
                if (bytes[i] == (byte)'\n') _starts.Add(i + 1);
        }

        public (int Line, int Column) Position(int offset)
        {
            int idx = _starts.BinarySearch(offset);
            if (idx < 0) idx = ~idx - 1;
            int lineStart = _starts[Math.Max(idx, 0)];
            int col = Encoding.UTF8.GetCharCount(_bytes, lineStart, Math.Max(0, offset - lineStart)) + 1;
            return (idx + 1, col);
        }
    }
}
