/*
 * Turns typed preference values into indented UTF-8 JSON and back. Write goes over the values once
 * per kind, so each section holds just its own kind. TryRead maps every section name to a kind,
 * lets TryValue check each entry against it, and stops at the first problem through Fail. Entries
 * go into the caller's dictionary as they are read, so after a false result it may hold part of
 * the file and must not be taken as the store's content.
 */
using System.Text.Encodings.Web;
using System.Text.Json;

namespace KORVEN.Engine.Storage;

/// <summary>
/// The file form of the preferences: {"ints":{..},"floats":{..},"strings":{..}}. Floats that JSON
/// cannot write as numbers are the texts "NaN", "Infinity" and "-Infinity". Reading is strict:
/// anything else is damage, because a store that skipped what it did not understand would drop
/// it on the next save.
/// </summary>
internal static class PreferencesFile
{
    private const string Ints = "ints", Floats = "floats", Strings = "strings";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        NewLine = "\n",
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static byte[] Write(IReadOnlyCollection<KeyValuePair<string, PreferenceValue>> values)
    {
        using var buffer = new MemoryStream();
        // The writer buffers its output; leaving this inner block disposes and flushes it, which
        // must happen before ToArray copies the stream.
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            WriteSection(w, Ints, values, PreferenceKind.Int);
            WriteSection(w, Floats, values, PreferenceKind.Float);
            WriteSection(w, Strings, values, PreferenceKind.String);
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static void WriteSection(Utf8JsonWriter w, string name, IReadOnlyCollection<KeyValuePair<string, PreferenceValue>> values, PreferenceKind kind)
    {
        w.WriteStartObject(name);
        // Ordinal order makes the bytes depend only on the content, not on dictionary order or
        // culture; "B" comes before "a".
        foreach (var (key, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            if (v.Kind != kind) continue;
            w.WritePropertyName(key);
            switch (kind)
            {
                case PreferenceKind.Int: w.WriteNumberValue(v.Int); break;
                // The finite case must stay ahead of the general Float case, because
                // WriteNumberValue throws on NaN and the infinities.
                case PreferenceKind.Float when float.IsFinite(v.Float): w.WriteNumberValue(v.Float); break;
                case PreferenceKind.Float: w.WriteStringValue(float.IsNaN(v.Float) ? "NaN" : v.Float > 0 ? "Infinity" : "-Infinity"); break;
                default: w.WriteStringValue(v.String); break;
            }
        }
        w.WriteEndObject();
    }

    /// <summary>Fills <paramref name="values"/>; false with the problem when the bytes are not a preferences file.</summary>
    public static bool TryRead(byte[] bytes, Dictionary<string, PreferenceValue> values, out string problem)
    {
        try
        {
            // An editor may have saved the file with a byte-order mark; that is not damage.
            var text = bytes.AsMemory();
            // The mark is three bytes in UTF-8, and JsonDocument would reject them as invalid
            // JSON.
            if (text.Span.StartsWith("\uFEFF"u8)) text = text[3..];
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return Fail($"the file holds {doc.RootElement.ValueKind}, not an object", out problem);
            foreach (var section in doc.RootElement.EnumerateObject())
            {
                // Names match exactly, case included, so "Ints" is an unknown section and fails
                // the read.
                var kind = section.Name switch
                {
                    Ints => PreferenceKind.Int,
                    Floats => PreferenceKind.Float,
                    Strings => PreferenceKind.String,
                    _ => (PreferenceKind?)null,
                };
                if (kind is null) return Fail($"unknown section '{section.Name}'", out problem);
                if (section.Value.ValueKind != JsonValueKind.Object)
                    return Fail($"section '{section.Name}' is {section.Value.ValueKind}, not an object", out problem);
                foreach (var entry in section.Value.EnumerateObject())
                {
                    if (!TryValue(kind.Value, entry.Value, out var value))
                        return Fail($"'{entry.Name}' in '{section.Name}' is not a valid value: {entry.Value.GetRawText()}", out problem);
                    // One dictionary serves all the sections, so a key found in both "ints" and
                    // "strings" fails too, as does a key the caller had already put there.
                    if (!values.TryAdd(entry.Name, value))
                        return Fail($"key '{entry.Name}' appears twice", out problem);
                }
            }
            problem = "";
            return true;
        }
        catch (JsonException e)
        {
            return Fail($"not valid JSON: {e.Message}", out problem);
        }
        catch (InvalidOperationException e)
        {
            // a key or text that is not valid UTF-8 passes the parser and fails only when read
            return Fail($"a key or text is not valid UTF-8: {e.Message}", out problem);
        }
    }

    private static bool TryValue(PreferenceKind kind, JsonElement e, out PreferenceValue value)
    {
        value = default;
        switch (kind)
        {
            // TryGetInt32 refuses fractions and values out of range, so 1.5 and 3000000000 are
            // damage rather than being rounded or cut.
            case PreferenceKind.Int when e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i):
                value = PreferenceValue.Of(i);
                return true;
            // TryGetSingle can succeed with infinity for a number too large for a float, such as
            // 1e39; the finite test rejects it, leaving the text form as the one way to store an
            // infinity.
            case PreferenceKind.Float when e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var f) && float.IsFinite(f):
                value = PreferenceValue.Of(f);
                return true;
            case PreferenceKind.Float when e.ValueKind == JsonValueKind.String:
                var special = e.GetString() switch { "NaN" => float.NaN, "Infinity" => float.PositiveInfinity, "-Infinity" => float.NegativeInfinity, _ => (float?)null };
                if (special is null) return false;
                value = PreferenceValue.Of(special.Value);
                return true;
            case PreferenceKind.String when e.ValueKind == JsonValueKind.String:
                value = PreferenceValue.Of(e.GetString()!);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Returns false so that a caller can set the problem and leave in one statement.
    /// </summary>
    private static bool Fail(string reason, out string problem)
    {
        problem = reason;
        return false;
    }
}
