using KORVEN.Engine;
using KORVEN.Engine.Assets;

namespace KORVEN.Content.Levels;

/// <summary>
/// Everything that sets one level apart, as a designer writes it in content/levels/NAME.json: the
/// form and its holes, the volumes and paint factories on the field, where packs land, the props,
/// the tutorial card, the field's bounds and the camera's framing. The registry builds the level
/// template NAME and the island dressing NAME + <see cref="LevelDesigns.EnvironmentSuffix"/> from it.
/// </summary>
public sealed class LevelDesign : SettingsAsset
{
    public FormDesign Form = new();
    public List<ColorVolumeDesign> ColorVolumes = new();
    public List<PushVolumeDesign> PushVolumes = new();
    public List<BoxDesign> SideMagnets = new();
    public List<SuctionVolumeDesign> SuctionVolumes = new();
    public List<FactoryDesign> Factories = new();
    public List<BoxDesign> SpawnZones = new();
    public int MinimumBallsOnField = 140;
    public int BallPoolPreload = 300;
    public List<PropDesign> Props = new();
    /// <summary>Crowns of the trees during play.</summary>
    public Color LeavesColor = new(0.3f, 0.72f, 0.32f);
    /// <summary>The colour every prop takes when the level is won.</summary>
    public Color PropsColor = new(1f, 0.55f, 0.62f);
    /// <summary>The tutorial card's text over the scoop's start; none when empty.</summary>
    public string? Tutorial;
    public FieldDesign Field = new();
    public CameraDesign Camera = new();
}
