using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace RampRider.Game;

/// <summary>
/// The JSON form of the services records: one key per public field, spelled as the field (case matters),
/// written in field order; absent keys keep the values on creation, unknown keys are ignored,
/// enumerations are integers. A JSON null where a list, string or nested record belongs reads as empty,
/// so later code never meets a missing list; only fields declared nullable keep a null.
/// </summary>
public static class RecordJson
{
    /// <summary>Documents and save records are small; anything nested deeper is not one of ours.</summary>
    public const int MaxDepth = 16;

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
        MaxDepth = MaxDepth,
        // Messages carry "&#10;" and links carry "&"; keep them readable in the log and the files.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        TypeInfoResolver = JsonTypeInfoResolver.Combine(ConfigJson.Default, new DefaultJsonTypeInfoResolver()),
    };

    // A NaN delay set in code must not make writing throw; reading stays strict, so such a text is refused.
    private static readonly JsonSerializerOptions WriteOptions = new(Options)
    {
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    private static readonly NullabilityInfoContext Nullability = new();
    private static readonly object NullabilityGate = new();

    /// <summary>Parses <paramref name="json"/> into a <typeparamref name="T"/>; never throws.</summary>
    public static bool TryParse<T>(string? json, [NotNullWhen(true)] out T? record, out string error) where T : class, new()
    {
        record = null;
        if (string.IsNullOrWhiteSpace(json))
        {
            error = "the document is empty";
            return false;
        }
        try
        {
            var parsed = JsonSerializer.Deserialize<T>(json, Options);
            if (parsed == null)
            {
                error = "the document is null, not an object";
                return false;
            }
            FillNulls(parsed, 0);
            record = parsed;
            error = "";
            return true;
        }
        catch (JsonException ex)
        {
            error = ex.LineNumber is long line ? $"{FirstLine(ex.Message)} (line {line + 1})" : FirstLine(ex.Message);
            return false;
        }
        catch (Exception ex)
        {
            error = $"{ex.GetType().Name}: {FirstLine(ex.Message)}";
            return false;
        }
    }

    /// <summary>The JSON text of <paramref name="record"/>, keys in field order.</summary>
    public static string ToJson<T>(T record) where T : class => JsonSerializer.Serialize(record, WriteOptions);

    /// <summary>The public instance fields of a record type, in declaration order.</summary>
    public static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = t.GetFields(BindingFlags.Public | BindingFlags.Instance);
        // The native program has no metadata tokens; its reflection lists a type's fields as declared already.
        try { return fields.OrderBy(f => f.MetadataToken).ToArray(); }
        catch (InvalidOperationException) { return fields; }
    });

    /// <summary>True when a field of reference type is declared nullable (it may stay null).</summary>
    public static bool IsNullableField(FieldInfo field)
    {
        if (field.FieldType.IsValueType) return Nullable.GetUnderlyingType(field.FieldType) != null;
        lock (NullabilityGate) return Nullability.Create(field).WriteState == NullabilityState.Nullable;
    }

    private static void FillNulls(object record, int depth)
    {
        if (depth > MaxDepth) return;
        foreach (var f in FieldsOf(record.GetType()))
        {
            var t = f.FieldType;
            if (t.IsValueType) continue;
            var value = f.GetValue(record);
            if (value == null)
            {
                if (IsNullableField(f)) continue;
                value = t == typeof(string) ? "" : Activator.CreateInstance(t)!;
                f.SetValue(record, value);
            }
            if (value is IList list)
            {
                var item = t.IsGenericType ? t.GetGenericArguments()[0] : typeof(object);
                if (item == typeof(string))
                    for (int i = 0; i < list.Count; i++) list[i] ??= "";
            }
            else if (value is not string)
            {
                FillNulls(value, depth + 1);
            }
        }
    }

    private static string FirstLine(string text)
    {
        int nl = text.IndexOfAny(['\r', '\n']);
        return nl < 0 ? text : text[..nl];
    }
}
