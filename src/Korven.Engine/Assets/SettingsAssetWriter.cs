/*
 * Turns an asset object into JSON text in memory; storing it is left to the caller. ToJson walks
 * the asset's fields in the order SettingsFields gives, and Write handles each value, calling
 * itself for records and list items while extending the path used in error messages. Field
 * selection and converter precedence match the loader's, so a change to either side needs the same
 * change on the other.
 */
using System.Collections;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Engine.Assets;

/// <summary>
/// Writes a settings asset as the JSON file the loader reads: every field in declared order,
/// assets and templates by name, colours as channel objects (exact, unlike a hex text).
/// </summary>
public sealed class SettingsAssetWriter
{
    /// <summary>
    /// The fixed line ending gives the same text on every platform, and the relaxed encoder leaves
    /// letters such as é readable instead of escaping them.
    /// </summary>
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        NewLine = "\n",
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly ITemplateRegistry? _templates;

    public SettingsAssetWriter(SettingsValueConverters? converters = null, ITemplateRegistry? templates = null)
    {
        Converters = converters ?? new SettingsValueConverters();
        _templates = templates;
    }

    public SettingsValueConverters Converters { get; }

    public string ToJson(SettingsAsset asset)
    {
        var file = asset.AssetName + ".json";
        using var buffer = new MemoryStream();
        // The writer buffers its output, so it has to be disposed, and thereby flushed, before the
        // stream is turned into text.
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            foreach (var field in SettingsFields.Of(asset.GetType()))
            {
                w.WritePropertyName(field.Name);
                Write(w, field.FieldType, field.GetValue(asset), file, field.Name);
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    private void Write(Utf8JsonWriter w, Type type, object? value, string file, string path)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (value is null)
        {
            // The declared type is checked even though there is no value, so an unsupported field
            // is reported now and not only once it is filled.
            if (!SettingsFields.CanHold(type, Converters)) throw CannotHold(type, file, path);
            w.WriteNullValue();
            return;
        }

        if (Converters.TryGet(type, out var converter)) { converter.Write(w, value); return; }
        switch (value)
        {
            case string s: w.WriteStringValue(s); return;
            case bool b: w.WriteBooleanValue(b); return;
            case int i: w.WriteNumberValue(i); return;
            case long l: w.WriteNumberValue(l); return;
            case float f when float.IsFinite(f): w.WriteNumberValue(f); return;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); return;
            // Reached only by NaN and the infinities, because the two cases above take finite
            // values. JSON has no number for them, so the order of these cases matters.
            case float or double:
                throw new SettingsAssetException($"{file}: field {path} is {value}, which a settings file cannot hold.");
            // A value without a name of its own, such as a combination of flags, is written as its
            // number.
            case Enum e:
                if (Enum.IsDefined(type, e)) w.WriteStringValue(e.ToString());
                else w.WriteNumberValue(Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture));
                return;
            // Only the name is written; the fields of the referred asset belong in that asset's
            // own file.
            case SettingsAsset asset: w.WriteStringValue(asset.AssetName); return;
            case GameObject go: w.WriteStringValue(TemplateName(go, file, path)); return;
            case Component c: w.WriteStringValue(TemplateName(c.GameObject, file, path)); return;
            case SettingsRecord record:
                w.WriteStartObject();
                foreach (var field in SettingsFields.Of(record.GetType()))
                {
                    w.WritePropertyName(field.Name);
                    Write(w, field.FieldType, field.GetValue(record), file, $"{path}.{field.Name}");
                }
                w.WriteEndObject();
                return;
        }

        var element = SettingsFields.ListElement(type);
        // Arrays implement IList as List does, so one loop writes both.
        if (element is null || value is not IList list) throw CannotHold(type, file, path);
        w.WriteStartArray();
        for (var k = 0; k < list.Count; k++) Write(w, element, list[k], file, $"{path}[{k}]");
        w.WriteEndArray();
    }

    private static SettingsAssetException CannotHold(Type type, string file, string path) =>
        new($"{file}: field {path} has type {SettingsFields.Describe(type)}, which settings files cannot hold; register a converter for it.");

    /// <summary>
    /// A missing registry and a template the registry has no name for both end in the exception.
    /// </summary>
    private string TemplateName(GameObject template, string file, string path) =>
        _templates?.NameOf(template)
        ?? throw new SettingsAssetException($"{file}: field {path} holds {template}, which is not a registered template.");
}
