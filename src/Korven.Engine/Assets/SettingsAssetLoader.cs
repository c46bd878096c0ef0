/*
 * Turns a folder of JSON files into linked asset objects by reflection. Load opens a batch and
 * calls GetOrLoad, which caches a new instance and fills it through Fill and FillFields. Read
 * picks a reader by field type and calls back into GetOrLoad when a field names another asset.
 * Once that recursion has ended, Load validates the batch; on an exception it takes the batch out
 * of the cache again. These steps share the cache and the batch, so one loader runs one Load at a
 * time.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Engine.Assets;

/// <summary>
/// Loads settings assets from the JSON files of one folder: asset "Name" is "Name.json", read into
/// the public fields of the asked class. Members a file leaves out keep the class's defaults; a
/// member the class does not have is refused, so a misspelt field never goes unnoticed.
/// A field typed as another asset holds that asset's name and is loaded (once, shared) with the
/// field's type; a field typed as a template, or as a component on a template's root, holds the
/// template's name and is resolved through the template registry. Every problem is raised as a
/// <see cref="SettingsAssetException"/> naming the file and the field; a failed load leaves
/// nothing of itself behind, and every asset is validated only once all it refers to is loaded.
/// </summary>
public sealed class SettingsAssetLoader
{
    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly Dictionary<string, SettingsAsset> _assets = new(StringComparer.Ordinal);
    private readonly ITemplateRegistry? _templates;
    /// <summary>
    /// Assets the running Load has added to the cache, in order of creation. It is null when no
    /// Load runs, which is how a nested call is detected.
    /// </summary>
    private List<SettingsAsset>? _batch;

    public SettingsAssetLoader(string folder, ITemplateRegistry? templates = null, SettingsValueConverters? converters = null)
    {
        Folder = folder;
        _templates = templates;
        Converters = converters ?? new SettingsValueConverters();
    }

    public string Folder { get; }
    public SettingsValueConverters Converters { get; }

    /// <summary>Every asset loaded so far, by name.</summary>
    public IReadOnlyDictionary<string, SettingsAsset> Loaded => _assets;

    public T Load<T>(string name) where T : SettingsAsset => (T)Load(typeof(T), name);

    public SettingsAsset Load(Type type, string name)
    {
        if (!SettingsFields.IsAsset(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
            throw new ArgumentException($"{type.Name} is not a settings-asset class with a public parameterless constructor.", nameof(type));
        // Must stay ahead of the try: a nested call, say from a Validate override, would otherwise
        // reach the handlers below and clear the outer call's batch.
        if (_batch is not null) throw new InvalidOperationException("SettingsAssetLoader.Load is not reentrant.");

        _batch = new List<SettingsAsset>();
        try
        {
            var asset = GetOrLoad(type, name, null);
            // The batch is in order of creation, so the asset asked for is validated before the
            // new ones it names. Its Validate can read their fields but must not count on their
            // own checks having passed.
            foreach (var loaded in _batch)
            {
                var problem = loaded.Validate();
                if (problem is not null) throw new SettingsAssetException($"{FileOf(loaded.AssetName)}: {problem}");
            }
            return asset;
        }
        catch
        {
            // The whole batch goes, not just the asset that failed, because its members may refer
            // to one another. Assets from earlier calls stay cached.
            foreach (var loaded in _batch) _assets.Remove(loaded.AssetName);
            throw;
        }
        finally
        {
            _batch = null;
        }
    }

    private static string FileOf(string name) => name + ".json";

    /// <summary>
    /// The referrer is the place that names the asset, or null for a direct Load. It opens the
    /// messages: "Ball.json: field Skin" gives "Ball.json: field Skin names asset 'Red', which does
    /// not exist".
    /// </summary>
    private SettingsAsset GetOrLoad(Type type, string name, string? referrer)
    {
        var asked = referrer is null ? $"Settings asset '{name}'" : $"{referrer} names asset '{name}', which";
        if (!IsValidName(name))
            throw new SettingsAssetException($"{asked} is not a valid asset name (a file name without folder or extension).");
        if (_assets.TryGetValue(name, out var cached))
        {
            // A cached object of a derived class serves a field typed as its base; one first
            // loaded as the base is refused where the derived class is wanted.
            if (type.IsInstanceOfType(cached)) return cached;
            throw new SettingsAssetException($"{asked} is a {cached.GetType().Name}, not the {type.Name} wanted.");
        }

        var file = FileOf(name);
        var path = Path.Combine(Folder, file);
        if (!File.Exists(path))
            throw new SettingsAssetException($"{asked} does not exist (no {file} in {Folder}).");

        var asset = (SettingsAsset)Activator.CreateInstance(type)!;
        asset.AssetName = name;
        // Cached and batched before the file is read. If A names B and B names A, the inner lookup
        // then finds the first A instead of recursing without end, and if reading fails, Load
        // finds the entry in the batch and removes it. B may therefore hold an A whose fields are
        // not all set yet, which is why validation waits.
        _assets.Add(name, asset);
        _batch!.Add(asset);
        var text = File.ReadAllText(path);
        try
        {
            // The handler below rewords a failure only if the file has no field of the wanted
            // class. A failure in an asset further down keeps its own message, since a file that
            // got as far as naming that asset has a known field.
            Fill(asset, file, text);
        }
        catch (SettingsAssetException e) when (referrer is not null && IsAnotherKind(type, text))
        {
            // a file none of whose fields the wanted kind has: the referring field names the wrong asset
            throw new SettingsAssetException($"{asked} is not a {type.Name} (none of its fields belong to one): {e.Message}", e);
        }
        return asset;
    }

    /// <summary>
    /// Compares top-level names only. For a class whose one field is Size, {"Speed":3} is another
    /// kind but {"Size":2,"Speed":3} is not, so there the unknown field is reported. Unreadable
    /// JSON gives false, which lets the first error stand.
    /// </summary>
    private static bool IsAnotherKind(Type type, string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, DocumentOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
            var names = doc.RootElement.EnumerateObject().Select(m => m.Name).ToList();
            var fields = SettingsFields.Of(type).Select(f => f.Name).ToHashSet(StringComparer.Ordinal);
            return names.Count > 0 && !names.Any(fields.Contains);
        }
        catch (JsonException) { return false; }
    }

    /// <summary>
    /// Separators are tested separately because GetInvalidFileNameChars depends on the platform and
    /// leaves out the backslash on Unix. "Ball.v2" passes, but "Ball.json" does not, as its file
    /// would be "Ball.json.json".
    /// </summary>
    private static bool IsValidName(string name) =>
        name.Length > 0 && name.Trim() == name && name is not "." and not ".."
        && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && name.IndexOfAny(['/', '\\']) < 0
        && !name.EndsWith(".json", StringComparison.OrdinalIgnoreCase);

    private void Fill(SettingsAsset asset, string file, string text)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, DocumentOptions); }
        catch (JsonException e) { throw new SettingsAssetException($"{file} is not valid JSON: {e.Message}", e); }

        // The document stays open while the fields are read, nested loads included, and is then
        // disposed; a converter that keeps a JsonElement must clone it.
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new SettingsAssetException($"{file} must hold one JSON object, found {doc.RootElement.ValueKind}.");
            FillFields(asset, doc.RootElement, file, "");
        }
    }

    /// <summary>Fills the public fields of an asset or a nested record from one JSON object; <paramref name="prefix"/> is the record's path with a trailing dot.</summary>
    private void FillFields(object target, JsonElement obj, string file, string prefix)
    {
        var fields = SettingsFields.Of(target.GetType()).ToDictionary(f => f.Name, StringComparer.Ordinal);
        // JsonDocument keeps repeated names as separate members, so they are caught here. The set
        // covers one object, so two records in a list may use the same names.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var member in obj.EnumerateObject())
        {
            if (!seen.Add(member.Name))
                throw new SettingsAssetException($"{file}: field {prefix}{member.Name} is given twice.");
            if (!fields.TryGetValue(member.Name, out var field))
                throw new SettingsAssetException($"{file}: unknown field '{prefix}{member.Name}'; {target.GetType().Name} has no such public field.");
            // The value is read and range-checked before it is assigned, so a refused one does not
            // reach the field.
            var value = Read(field.FieldType, member.Value, file, prefix + field.Name);
            CheckRange(field, value, file, prefix);
            field.SetValue(target, value);
        }
    }

    private object? ReadRecord(Type type, JsonElement e, string file, string path)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.Object) throw Expects(file, path, $"an object ({type.Name})", e);
        var record = Activator.CreateInstance(type)!;
        FillFields(record, e, file, path + ".");
        return record;
    }

    private static void CheckRange(FieldInfo field, object? value, string file, string prefix)
    {
        var range = field.GetCustomAttribute<RangeAttribute>();
        if (range is null || value is null) return;
        // Both bounds are allowed: with a range of 0 to 1, 1 passes and 1.5 is refused. A float
        // widens to double exactly, as the bounds do, so a float equal to a bound stays equal.
        var v = Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture);
        if (v < range.Min || v > range.Max)
            throw new SettingsAssetException($"{file}: field {prefix}{field.Name} is {v}, outside its range {range.Min} to {range.Max}.");
    }

    private static SettingsAssetException Expects(string file, string path, string what, JsonElement e) =>
        new($"{file}: field {path} expects {what}, found {Found(e)}.");

    // numbers and texts are shown as written, so "50.5" or "1e999" is plain to see
    private static string Found(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Number => e.GetRawText(),
        JsonValueKind.String => $"the text {e.GetRawText()}",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        _ => e.GetRawText(),
    };

    /// <summary>
    /// Works out why a numeric read failed. For an int field, "50" in quotes is not a number, 50.5
    /// and 1e3 are not written as whole numbers, and 3000000000 is whole but too large. BigInteger
    /// has no upper limit, so long whole numbers reach the last message.
    /// </summary>
    private static SettingsAssetException ExpectsNumber(string file, string path, Type type, JsonElement e)
    {
        var whole = type == typeof(int) || type == typeof(long);
        if (e.ValueKind != JsonValueKind.Number)
            return Expects(file, path, whole ? "a whole number" : "a number", e);
        var raw = e.GetRawText();
        if (whole && !System.Numerics.BigInteger.TryParse(raw, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out _))
            return new($"{file}: field {path} expects a whole number, found {raw}.");
        var (min, max) = type == typeof(int) ? ((object)int.MinValue, (object)int.MaxValue)
            : type == typeof(long) ? (long.MinValue, long.MaxValue)
            : type == typeof(float) ? (float.MinValue, float.MaxValue)
            : ((object)double.MinValue, (object)double.MaxValue);
        return new($"{file}: field {path} is {raw}, outside the {(whole ? "whole numbers" : "numbers")} it can hold ({min} to {max}).");
    }

    private object? Read(Type type, JsonElement e, string file, string path)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null) return e.ValueKind == JsonValueKind.Null ? null : Read(underlying, e, file, path);

        // Converters come before the built-in kinds, so registering one for a type handled below
        // replaces that handling.
        if (Converters.TryGet(type, out var converter))
        {
            // Null for a reference type stops here, unseen by the converter. Null for a value type
            // goes on to the converter, which has to refuse it: a Vector2 reports "expects 2
            // numbers [x, y], found Null".
            if (e.ValueKind == JsonValueKind.Null && !type.IsValueType) return null;
            try { return converter.Read(e); }
            catch (Exception ex) when (ex is not SettingsAssetException)
            {
                throw new SettingsAssetException($"{file}: field {path}: {ex.Message}", ex);
            }
        }

        if (type == typeof(string))
            return e.ValueKind == JsonValueKind.String ? e.GetString() : throw Expects(file, path, "a text", e);
        if (type == typeof(bool))
            return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : throw Expects(file, path, "true or false", e);
        if (type == typeof(int))
            return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) ? i : throw ExpectsNumber(file, path, type, e);
        if (type == typeof(long))
            return e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var l) ? l : throw ExpectsNumber(file, path, type, e);
        // A number too large for the type can parse as infinity instead of failing, so 1e999 is
        // caught by the IsFinite test.
        if (type == typeof(float))
            return e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var f) && float.IsFinite(f) ? f : throw ExpectsNumber(file, path, type, e);
        if (type == typeof(double))
            return e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var d) && double.IsFinite(d) ? d : throw ExpectsNumber(file, path, type, e);
        if (type.IsEnum) return ReadEnum(type, e, file, path);

        if (SettingsFields.IsAsset(type))
        {
            if (e.ValueKind == JsonValueKind.Null) return null;
            if (e.ValueKind != JsonValueKind.String) throw Expects(file, path, $"the name of a {type.Name} asset", e);
            return GetOrLoad(type, e.GetString()!, $"{file}: field {path}");
        }
        if (SettingsFields.IsTemplate(type) || SettingsFields.IsTemplateComponent(type))
            return ReadTemplate(type, e, file, path);
        if (SettingsFields.IsRecord(type)) return ReadRecord(type, e, file, path);

        var element = SettingsFields.ListElement(type);
        if (element is not null) return ReadList(type, element, e, file, path);

        throw new SettingsAssetException(
            $"{file}: field {path} has type {SettingsFields.Describe(type)}, which settings files cannot hold; register a converter for it.");
    }

    private static object ReadEnum(Type type, JsonElement e, string file, string path)
    {
        // The name must match exactly, case included. It is looked up first because Enum.Parse
        // alone would also take a number in quotes or a comma-separated list.
        if (e.ValueKind == JsonValueKind.String && Enum.GetNames(type).Contains(e.GetString()))
            return Enum.Parse(type, e.GetString()!);
        // ToObject gives IsDefined a value of the enum's own type; a plain int would make it throw
        // for an enum based on byte.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var n) && Enum.IsDefined(type, Enum.ToObject(type, n)))
            return Enum.ToObject(type, n);
        throw new SettingsAssetException(
            $"{file}: field {path} expects one of {string.Join(", ", Enum.GetNames(type))}, found {e}.");
    }

    private object? ReadTemplate(Type type, JsonElement e, string file, string path)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.String) throw Expects(file, path, "the name of a template", e);
        var name = e.GetString()!;
        // Checked only once a name is present, so a loader without a registry still reads files
        // whose template fields are null or left out.
        if (_templates is null)
            throw new SettingsAssetException($"{file}: field {path} names template '{name}', but the loader was given no template registry.");
        if (!_templates.TryGet(name, out var template))
            throw new SettingsAssetException($"{file}: field {path} names template '{name}', which does not exist.");
        if (type == typeof(GameObject)) return template;
        return template.GetComponent(type)
               ?? throw new SettingsAssetException($"{file}: field {path} names template '{name}', which has no {type.Name} on its root.");
    }

    private object ReadList(Type type, Type element, JsonElement e, string file, string path)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Expects(file, path, $"a list of {SettingsFields.Describe(element)}", e);
        // Items are gathered in a List of the element type even for an array field, then copied.
        // An empty JSON list gives an empty list or array, not null.
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
        var index = 0;
        foreach (var item in e.EnumerateArray())
        {
            list.Add(Read(element, item, file, $"{path}[{index}]"));
            index++;
        }
        if (!type.IsArray) return list;
        var array = Array.CreateInstance(element, list.Count);
        list.CopyTo(array, 0);
        return array;
    }
}
