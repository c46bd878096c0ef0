using KORVEN.Engine;
using KORVEN.Engine.Assets;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Core.Settings;

/// <summary>One level: its template, its island dressing and its colours.</summary>
[AssetMenu("KORVEN/SO/Level_SO", "LevelX")]
public sealed class SO_Level : SettingsAsset
{
    /// <summary>A label for designers; nothing reads it.</summary>
    public string LevelName = "";

    public GameObject? LevelPrefab;
    public GameObject? EnvironmentPrefab;

    /// <summary>Indexed by <see cref="Enums.LevelColor"/>; entry 0 is the colour of fresh balls.</summary>
    public List<Color> LevelColors = new();

    public Color IslandColor = new(0, 0, 0, 0);
    public Color IslandShadowColor = new(0, 0, 0, 0);
    public Color PoolColor = new(0, 0, 0, 0);
    public Color PoolShadowColor1 = new(0, 1, 1, 1);
    public Color CameraColor = new(0.5f, 0.5f, 0.5f, 1);
}
