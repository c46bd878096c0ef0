using KORVEN.Engine.Core;

namespace KORVEN.Engine.Tweens;

public static class TweenHostExtensions
{
    /// <summary>The tweens of this host.</summary>
    public static TweenSystem Tweens(this GameHost host) => host.GetSystem<TweenSystem>();
}
