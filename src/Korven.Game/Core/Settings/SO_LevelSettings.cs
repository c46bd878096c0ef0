using KORVEN.Engine.Assets;

namespace KORVEN.Core.Settings;

/// <summary>Per-level settings; kept as an asset kind, holds nothing yet.</summary>
[AssetMenu("KORVEN/SO/LevelSettings_SO", "LevelX_Settings")]
public sealed class SO_LevelSettings : SettingsAsset
{
}
