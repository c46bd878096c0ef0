using System.Globalization;
using System.Numerics;
using KORVEN.Engine;
using KORVEN.Engine.Particles;
using KORVEN.Engine.Rendering;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.Tweens;
using KORVEN.Engine.UI;

namespace KORVEN;

/// <summary>
/// How full a hole is, in the hole's colour: a level in the well that grows with the collected balls,
/// a bar and a count ("12/25") on a small board behind the hole, all updated in the frame a ball is
/// collected, with a soft tick. When the hole fills, the board pops (a scale punch), a bright burst of
/// the hole's colour goes up and a chime plays. The hole's bomb dial is separate and untouched.
/// </summary>
public sealed class HoleFillDisplay : Component
{
    public const float PopStrength = 0.45f;
    public const float PopDuration = 0.5f;

    public Hole hole = null!;
    public Text countLabel = null!;
    public Image fillBar = null!;
    public Transform fillLevel = null!;
    public Renderer fillLevelRenderer = null!;
    public Transform popTarget = null!;
    public ParticleSystem popBurst = null!;

    private string[] _labels = Array.Empty<string>();
    private int _shown = -1;
    private Color _color = Color.White;

    /// <summary>The count on the board, clamped to the balls the hole needs.</summary>
    public int ShownCount => _shown;

    protected override void Awake() => hole.formBallTrigger.OnIsFull += AtFull;

    protected override void OnDestroy() => hole.formBallTrigger.OnIsFull -= AtFull;

    protected override void Start()
    {
        // the hole has tinted its own renderer by now; its colour is ours
        var materials = hole.holeRenderer.SharedMaterials;
        var id = hole.holeRendererColorMaterialID;
        if (id >= 0 && id < materials.Length && hole.holeRenderer.Materials[id] is { } tinted) _color = tinted.Color;
        fillBar.Color = _color;
        if (fillLevelRenderer.Material is { } level) level.Color = _color;
        popBurst.Main.StartColor = Color.Lerp(_color, Color.White, 0.25f);
        // every hole of the form can fill in the same moment: a buffer for each of their bursts, made now, not at the pop
        var holes = GetComponentInParent<Form>()?.holes.Count ?? 1;
        RequireHost.GetSystem<ParticleSimulation>().ReserveBuffers(popBurst.Main.MaxParticles, holes);

        var needed = Math.Max(hole.ballsNeeded, 0);
        // made once, so a ball entering allocates nothing
        _labels = new string[needed + 1];
        for (var i = 0; i <= needed; i++) _labels[i] = $"{i.ToString(CultureInfo.InvariantCulture)}/{needed.ToString(CultureInfo.InvariantCulture)}";
        Show(0);
    }

    protected override void Update()
    {
        var count = Math.Min(hole.formBallTrigger.BallsInTriggerCount, _labels.Length - 1);
        if (count == _shown) return;
        if (count > _shown) GameSounds.Play(RequireHost, GameSounds.Tick);
        Show(count);
    }

    private void Show(int count)
    {
        _shown = count;
        countLabel.Value = _labels[count];
        var fraction = hole.ballsNeeded > 0 ? (float)count / hole.ballsNeeded : 1f;
        fillBar.FillAmount = fraction;
        // the level's area grows with the fill
        var side = MathF.Sqrt(fraction);
        fillLevel.LocalScale = new Vector3(side, 1f, side);
    }

    private void AtFull()
    {
        Show(_labels.Length - 1);
        popTarget.LocalScale = Vector3.One;
        popTarget.DoPunchScale(new Vector3(PopStrength), PopDuration, 6, 0.8f).SetTarget(popTarget);
        popBurst.Play();
        GameSounds.Play(RequireHost, GameSounds.Chime);
    }
}
