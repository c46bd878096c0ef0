using System.Text.Json;

namespace KORVEN.Engine.Assets;

/// <summary>
/// Readers and writers for value types that settings files hold beyond numbers, texts, enums, lists,
/// asset names and template names. Colours, physics materials and 2D / 3D vectors come registered; content may add its own types. A reader throws to refuse a value; the loader adds the file and field.
/// </summary>
public sealed class SettingsValueConverters
{
    private readonly Dictionary<Type, SettingsValueConverter> _byType = new();

    public SettingsValueConverters()
    {
        Register(ColorJson.Read, ColorJson.Write);
        Register(PhysicsMaterialJson.Read, PhysicsMaterialJson.Write);
        Register(VectorJson.Read2, VectorJson.Write2);
        Register(VectorJson.Read3, VectorJson.Write3);
    }

    public IEnumerable<Type> Types => _byType.Keys;

    /// <summary>Registers (or replaces) the converter of <typeparamref name="T"/>.</summary>
    public void Register<T>(Func<JsonElement, T> read, Action<Utf8JsonWriter, T> write)
    {
        ArgumentNullException.ThrowIfNull(read);
        ArgumentNullException.ThrowIfNull(write);
        _byType[typeof(T)] = new SettingsValueConverter(typeof(T), e => read(e), (w, v) => write(w, (T)v));
    }

    internal bool TryGet(Type type, out SettingsValueConverter converter) => _byType.TryGetValue(type, out converter!);
}
