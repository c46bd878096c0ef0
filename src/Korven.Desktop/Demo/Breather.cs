using KORVEN.Engine.Rendering;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Desktop.Demo;

/// <summary>Drives the demo's deforming shape and dissolving plane with the clock.</summary>
public sealed class Breather : Component
{
    public SkinnedMeshRenderer? Skinned;
    public Material? Dissolving;

    protected override void Update()
    {
        var t = Host!.Time.Time;
        Skinned?.SetBlendShapeWeight(0, 50f + 50f * MathF.Sin(t * 1.5f));
        // the plane fades in over 2 s, holds, and starts again (mid-fade half a second in)
        Dissolving?.SetFloat("_Dissolve", Math.Clamp((t + 1.2f) % 4f / 2f, 0f, 1f));
    }
}
