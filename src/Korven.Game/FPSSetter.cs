using KORVEN.Engine.SceneGraph;

namespace KORVEN;

/// <summary>Fixes the frame rate when the scene starts.</summary>
public sealed class FPSSetter : Component
{
    public const int TargetFrameRate = 60;

    protected override void Awake() => Time.TargetFrameRate = TargetFrameRate;
}
