using KORVEN.Engine.Core;

namespace KORVEN.Engine.Profiling;

/// <summary>Switches of the render pipeline that the game may flip and the renderer obeys from its next draw.</summary>
public sealed class RenderPipeline : HostSystem
{
    public RenderPipeline(GameHost host) : base(host) { }

    public override int Order => GameHost.SystemOrder.RenderPipeline;

    /// <summary>Batching on: one instanced draw per mesh and material; off: one draw per object.</summary>
    public bool BatchingEnabled { get; set; } = true;
}
