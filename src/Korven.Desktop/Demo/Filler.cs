using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.UI;

namespace KORVEN.Desktop.Demo;

/// <summary>Sweeps the demo's filled images from empty to full and round again.</summary>
public sealed class Filler : Component
{
    public Image? Bar;
    public Image? Ring;

    protected override void Update()
    {
        var t = Time.Time;
        if (Bar is not null) Bar.FillAmount = 0.5f + 0.5f * MathF.Sin(t * 1.3f);
        if (Ring is not null) Ring.FillAmount = (0.35f + t * 0.25f) % 1f;
    }
}
