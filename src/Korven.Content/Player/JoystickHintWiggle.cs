using System.Numerics;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.UI;

namespace KORVEN.Content.Player;

/// <summary>Swings the hint's knob from side to side and a little up, like a thumb steering.</summary>
public sealed class JoystickHintWiggle : Component
{
    public RectTransform knob = null!;
    public float reach = 62f;
    public float period = 1.6f;

    private float _t;

    protected override void OnEnable() => _t = 0f;

    protected override void Update()
    {
        _t += Time.DeltaTime;
        var a = _t / period * MathF.PI * 2f;
        knob.AnchoredPosition = new Vector2(MathF.Sin(a) * reach, MathF.Abs(MathF.Cos(a)) * reach * 0.35f);
    }
}
