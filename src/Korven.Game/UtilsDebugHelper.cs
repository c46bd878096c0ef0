using System.Numerics;
using KORVEN.Balls.Manager;
using KORVEN.Core.Settings;
using KORVEN.Engine.Physics;
using KORVEN.Engine.SceneGraph;

namespace KORVEN;

/// <summary>
/// Fills the tuning panel on its first frame: gravity, then per zone (form, scoop, hole, field) mass,
/// drag, bounce and friction of the balls settings. A zone without a physics material loses its bounce
/// and friction rows (with a warning); the others stay. After the panel applied its rows, balls already
/// in play get their zone's new values at once.
/// </summary>
public sealed class UtilsDebugHelper : Component
{
    private SO_BallsSettings _ballsS = null!;
    private ValuesUIDebugger? _panel;

    public void Construct(SO_BallsSettings ballsSettings) => _ballsS = ballsSettings;

    protected override void Start() => SetupUIDebugMenu();

    private void SetupUIDebugMenu()
    {
        var panel = ValuesUIDebugger.For(RequireHost);
        if (panel is null)
        {
            Log.Error("UtilsDebugHelper found no ValuesUIDebugger panel; the tuning sliders were not added.");
            return;
        }
        _panel = panel;
        var physics = RequireHost.Physics;
        var s = _ballsS;
        panel.AddTrackedValue("Gravity", -40f, -5f, physics.Gravity.Y, v => physics.Gravity = new Vector3(0f, v, 0f));
        panel.AddTrackedValue("Hole trigger force", 0f, 20f, s.HoleTriggerForce, v => s.HoleTriggerForce = v);
        AddZone(panel, "Form", s.FormMass, v => s.FormMass = v, s.FormDrag, v => s.FormDrag = v, s.FormColliderMaterial, nameof(s.FormColliderMaterial));
        AddZone(panel, "Scoop", s.ScoopMass, v => s.ScoopMass = v, s.ScoopDrag, v => s.ScoopDrag = v, s.ScoopColliderMaterial, nameof(s.ScoopColliderMaterial));
        AddZone(panel, "Hole", s.HoleMass, v => s.HoleMass = v, s.HoleDrag, v => s.HoleDrag = v, s.HoleColliderMaterial, nameof(s.HoleColliderMaterial));
        AddZone(panel, "Field", s.FieldMass, v => s.FieldMass = v, s.FieldDrag, v => s.FieldDrag = v, s.FieldColliderMaterial, nameof(s.FieldColliderMaterial));
        panel.OnValuesSet += ReapplyToBallsInPlay;
    }

    private void AddZone(ValuesUIDebugger panel, string zone, float mass, Action<float> setMass, float drag, Action<float> setDrag,
        PhysicsMaterial? material, string materialField)
    {
        panel.AddTrackedValue($"{zone} mass", 0.1f, 50f, mass, setMass);
        panel.AddTrackedValue($"{zone} drag", 0f, 50f, drag, setDrag);
        if (material is null)
        {
            Log.Warning($"UtilsDebugHelper: the balls settings have no {materialField}; the rows \"{zone} bounce\" and \"{zone} friction\" were left out.");
            return;
        }
        panel.AddTrackedValue($"{zone} bounce", 0f, 1f, material.Bounciness, v => material.Bounciness = v);
        panel.AddTrackedValue($"{zone} friction", 0f, 1f, material.DynamicFriction, v =>
        {
            material.DynamicFriction = v;
            material.StaticFriction = v;
        });
    }

    private void ReapplyToBallsInPlay()
    {
        if (IsDestroyed || GameObject.Host is not { } host) return;
        foreach (var balls in host.Scenes.FindObjectsOfType<BallsManager>()) balls.ReapplyZoneValues();
    }

    protected override void OnDestroy()
    {
        if (_panel is not null) _panel.OnValuesSet -= ReapplyToBallsInPlay;
    }
}
