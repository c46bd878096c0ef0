/*
 * Converts colours between JSON and Color. Read accepts a string or an object and reports anything
 * else as a FormatException, most of them ending in the accepted forms; Write produces only the
 * object form, with all four channels, which Read takes back.
 */
using System.Text.Json;

namespace KORVEN.Engine.Assets;

/// <summary>Colours in settings files: {"r":..,"g":..,"b":..,"a":..} (a defaults to 1) or "#RRGGBB[AA]".</summary>
internal static class ColorJson
{
    private const string Forms = "write \"#RRGGBB\", \"#RRGGBBAA\" or {\"r\":..,\"g\":..,\"b\":..,\"a\":..}";

    public static Color Read(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                var text = e.GetString();
                if (Color.TryParseHtml(text, out var parsed)) return parsed;
                throw new FormatException($"'{text}' is not a colour; {Forms}");
            case JsonValueKind.Object:
                // Nullable so that a channel left out can be told from one given as 0.
                float? r = null, g = null, b = null, a = null;
                foreach (var p in e.EnumerateObject())
                {
                    // The value is checked before the name, so {"x":"1"} is refused for not being
                    // a number and {"x":1} for the unknown channel. A repeated channel keeps its
                    // last value.
                    var channel = Channel(p);
                    switch (p.Name)
                    {
                        case "r": r = channel; break;
                        case "g": g = channel; break;
                        case "b": b = channel; break;
                        case "a": a = channel; break;
                        default: throw new FormatException($"a colour has no channel '{p.Name}'; {Forms}");
                    }
                }
                if (r is null || g is null || b is null)
                    throw new FormatException($"a colour needs the channels r, g and b; {Forms}");
                return new Color(r.Value, g.Value, b.Value, a ?? 1f);
            default:
                throw new FormatException($"expects a colour, found {e.ValueKind}; {Forms}");
        }
    }

    /// <summary>
    /// In FiniteNumber the kind is tested first because TryGetSingle throws on a value that is not
    /// a number; IsFinite then refuses one too large for a float, such as 1e999, which can parse as
    /// infinity.
    /// </summary>
    private static float Channel(JsonProperty p) => FiniteNumber(p, "colour channel");

    /// <summary>A finite number, or a refusal naming <paramref name="what"/> and the member.</summary>
    internal static float FiniteNumber(JsonProperty p, string what) =>
        p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out var v) && float.IsFinite(v)
            ? v
            : throw new FormatException($"{what} '{p.Name}' must be a number, found {p.Value.ValueKind}");

    public static void Write(Utf8JsonWriter w, Color c)
    {
        w.WriteStartObject();
        w.WriteNumber("r", c.R);
        w.WriteNumber("g", c.G);
        w.WriteNumber("b", c.B);
        w.WriteNumber("a", c.A);
        w.WriteEndObject();
    }
}
