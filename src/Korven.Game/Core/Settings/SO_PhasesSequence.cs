using KORVEN.Engine.Assets;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Core.Settings;

/// <summary>The ordered phase templates of a level.</summary>
[AssetMenu("KORVEN/SO/PhaseSequence_SO", "LevelX_PhaseSequence")]
public sealed class SO_PhasesSequence : SettingsAsset
{
    public List<GameObject> PhasesPrefabs = new();
}
