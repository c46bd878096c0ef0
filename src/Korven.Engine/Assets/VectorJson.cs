/*
 * Converts 2D and 3D vectors to and from plain JSON number lists, as function pairs that the
 * converter table registers. Both readers go through Numbers, which checks the length and the
 * items; its FormatException gets the file and field from the loader.
 */
using System.Numerics;
using System.Text.Json;

namespace KORVEN.Engine.Assets;

/// <summary>Vectors in settings files: a list of two or three finite numbers, [x, y] or [x, y, z].</summary>
internal static class VectorJson
{
    public static Vector2 Read2(JsonElement e)
    {
        var v = Numbers(e, 2);
        return new Vector2(v[0], v[1]);
    }

    public static Vector3 Read3(JsonElement e)
    {
        var v = Numbers(e, 3);
        return new Vector3(v[0], v[1], v[2]);
    }

    public static void Write2(Utf8JsonWriter w, Vector2 v)
    {
        w.WriteStartArray();
        w.WriteNumberValue(v.X);
        w.WriteNumberValue(v.Y);
        w.WriteEndArray();
    }

    public static void Write3(Utf8JsonWriter w, Vector3 v)
    {
        w.WriteStartArray();
        w.WriteNumberValue(v.X);
        w.WriteNumberValue(v.Y);
        w.WriteNumberValue(v.Z);
        w.WriteEndArray();
    }

    private static float[] Numbers(JsonElement e, int count)
    {
        var what = count == 2 ? "[x, y]" : "[x, y, z]";
        // The exact length is settled first, so the array below cannot overrun and the readers can
        // index it freely. For a 2D vector, [1, 2, 3] gives "found 3 values".
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count)
            throw new FormatException($"expects {count} numbers {what}, found {(e.ValueKind == JsonValueKind.Array ? $"{e.GetArrayLength()} values" : e.ValueKind.ToString())}");
        var values = new float[count];
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // Positions count from zero: [1, "a"] reports String at position 1. Infinity from an
            // oversized number is refused too.
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out var f) || !float.IsFinite(f))
                throw new FormatException($"expects {count} numbers {what}, found {item.ValueKind} at position {i}");
            values[i++] = f;
        }
        return values;
    }
}
