using KORVEN.Engine.Core;
using KORVEN.Engine.Rendering;

namespace KORVEN.Engine.Animation;

/// <summary>
/// Steps every enabled animator of one host once a frame, after the frame callbacks and after the tweens
/// (an animator posing the same property wins). A fault in one animator's state callbacks is logged and ends its step.
/// </summary>
public sealed class AnimatorSystem : HostSystem
{
    private readonly SlotList<Animator> _running = new(32);
    private float _dt;

    public AnimatorSystem(GameHost host) : base(host) { }

    public override int Order => GameHost.SystemOrder.Animator;

    public IReadOnlyList<Animator> Running => _running.Items;

    internal void Add(Animator animator) => _running.Add(animator);

    internal void Remove(Animator animator) => _running.Remove(animator);

    protected internal override void AfterFrame(float dt)
    {
        _dt = dt;
        _running.Run(this, static (a, system) =>
        {
            try { a.Step(a.UseUnscaledTime ? system.Host.Time.UnscaledDeltaTime : system._dt); }
            catch (Exception e) { system.Host.Log.Exception(e, $"animator {a}"); }
        });
    }
}
