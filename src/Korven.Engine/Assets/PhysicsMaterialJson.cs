/*
 * Converts a physics material between its inline JSON object and a PhysicsMaterial, as a pair of
 * functions that the converter table registers. Read and Write use the same four member names, so
 * a value added to one must be added to the other. Read knows neither file nor field: it throws a
 * FormatException, which the asset loader wraps with both.
 */
using System.Text.Json;
using KORVEN.Engine.Physics;

namespace KORVEN.Engine.Assets;

/// <summary>
/// Physics materials in settings files, written inline:
/// {"name":"Field","bounciness":0.1,"dynamicFriction":0.4,"staticFriction":0.4}. Each field of an
/// asset gets its own material object, shared by every collider that is given it.
/// </summary>
internal static class PhysicsMaterialJson
{
    private const string Form = "write {\"name\":..,\"bounciness\":..,\"dynamicFriction\":..,\"staticFriction\":..}";

    public static PhysicsMaterial Read(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"expects a physics material, found {e.ValueKind}; {Form}");
        // Starting from a new material means that a member the object leaves out keeps the value
        // PhysicsMaterial itself starts with.
        var m = new PhysicsMaterial();
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "name":
                    m.Name = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : throw new FormatException("a physics material's name must be a text");
                    break;
                case "bounciness": m.Bounciness = Number(p); break;
                case "dynamicFriction": m.DynamicFriction = Number(p); break;
                case "staticFriction": m.StaticFriction = Number(p); break;
                // Unknown names are refused, so a misspelt "bouncyness" stops the load instead of
                // leaving the default in place.
                default: throw new FormatException($"a physics material has no value '{p.Name}'; {Form}");
            }
        }
        return m;
    }

    private static float Number(JsonProperty p) => ColorJson.FiniteNumber(p, "physics material value");

    public static void Write(Utf8JsonWriter w, PhysicsMaterial m)
    {
        w.WriteStartObject();
        w.WriteString("name", m.Name);
        w.WriteNumber("bounciness", m.Bounciness);
        w.WriteNumber("dynamicFriction", m.DynamicFriction);
        w.WriteNumber("staticFriction", m.StaticFriction);
        w.WriteEndObject();
    }
}
