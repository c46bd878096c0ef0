using System.Text.Json;

namespace KORVEN.Engine.Assets;

/// <summary>How one value type is read from and written to a settings file.</summary>
internal sealed record SettingsValueConverter(Type Type, Func<JsonElement, object?> Read, Action<Utf8JsonWriter, object> Write);
