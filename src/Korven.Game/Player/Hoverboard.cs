using System.Numerics;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Player;

/// <summary>
/// Shows one pair of wheels (entries 2k and 2k + 1 of <see cref="wheels"/>) and spins it about the
/// wheels' own X axes with the speed. Its object starts inactive; the stickman's view turns it on.
/// </summary>
public sealed class Hoverboard : Component
{
    public List<GameObject> wheels = new();
    /// <summary>Degrees per second at a spin factor of 1.</summary>
    public float rotationSpeed = 180f;

    private GameObject? _activeWheel1;
    private GameObject? _activeWheel2;

    public float RotationSpeedMultiplier { private get; set; } = 1f;

    public int WheelsPairsCount => wheels.Count / 2;

    public void SelectPair(int id)
    {
        var log = Host?.Log; // none while the level is still being built
        log?.Info($"Selecting wheels pair {id}");
        if (id < 0 || id >= WheelsPairsCount)
        {
            // a speed level past the last pair: keep showing what is shown rather than an empty board
            log?.Error($"Hoverboard on '{Name}' was asked for wheels pair {id} but has {WheelsPairsCount} pairs; the wheels stay as they are.");
            return;
        }
        foreach (var wheel in wheels) wheel.SetActive(false);
        _activeWheel1 = wheels[2 * id];
        _activeWheel2 = wheels[2 * id + 1];
        _activeWheel1.SetActive(true);
        _activeWheel2.SetActive(true);
    }

    protected override void Update()
    {
        var angle = rotationSpeed * RotationSpeedMultiplier * Time.DeltaTime;
        if (angle == 0f) return;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle * EulerMath.Deg2Rad);
        if (_activeWheel1 is { } w1) w1.Transform.LocalRotation *= turn;
        if (_activeWheel2 is { } w2) w2.Transform.LocalRotation *= turn;
    }
}
