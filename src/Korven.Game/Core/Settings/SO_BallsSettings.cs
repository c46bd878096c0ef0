using KORVEN.Engine.Assets;
using KORVEN.Engine.Physics;

namespace KORVEN.Core.Settings;

/// <summary>Ball physics per zone, applied when a ball enters the zone.</summary>
[AssetMenu("KORVEN/SO/BallsSettings_SO", "BallsSettings")]
public sealed class SO_BallsSettings : SettingsAsset
{
    /// <summary>Downward force on each ball inside a hole's trigger volume.</summary>
    public float HoleTriggerForce = 3f;

    /// <summary>Force with which a side magnet pulls a ball.</summary>
    public float HoleSideMagnetForce = 1f;

    [Header("Form balls settings")]
    public PhysicsMaterial? FormColliderMaterial;
    public float FormMass = 0.104f;
    public float FormDrag = 0.05f;

    [Header("Hole balls settings")]
    public PhysicsMaterial? HoleColliderMaterial;
    public float HoleMass = 0.103f;
    public float HoleDrag = 2f;

    [Header("Scoop balls settings")]
    public PhysicsMaterial? ScoopColliderMaterial;
    public float ScoopMass = 0.102f;
    public float ScoopDrag = 5f;

    [Header("Field balls settings")]
    public PhysicsMaterial? FieldColliderMaterial;
    public float FieldMass = 0.101f;
    public float FieldDrag = 3f;
}
