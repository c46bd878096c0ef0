using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace KORVEN.Engine.Physics;

// Calls that change which bodies Jitter2 sees touching: a body's motion type and its shapes. Jitter2
// keeps islands (pooled sets of touching bodies) and per-body shape and contact lists, which grow inside
// these calls as islands merge and split; it has no way to size them ahead, and which pooled island
// takes which bodies depends on the order of merges. The allocation trace records these calls under
// their own label so a bench can tell Jitter2's bookkeeping from ours.
public sealed partial class PhysicsWorld
{
    /// <summary>Allocation-trace label of calls whose bytes are Jitter2's own island and list bookkeeping.</summary>
    public const string JitterBookkeeping = "physics: Jitter2 islands";

    private void SetMotionType(RigidBody body, MotionType type)
    {
        var mark = _host.AllocationTrace.Begin();
        body.MotionType = type;
        _host.AllocationTrace.End(mark, JitterBookkeeping);
    }

    private void AddShapes(RigidBody body, List<RigidBodyShape> shapes)
    {
        var mark = _host.AllocationTrace.Begin();
        for (var i = 0; i < shapes.Count; i++) body.AddShape(shapes[i], MassInertiaUpdateMode.Preserve);
        _host.AllocationTrace.End(mark, JitterBookkeeping);
    }

    private void RemoveShapes(RigidBody body, List<RigidBodyShape> shapes)
    {
        var mark = _host.AllocationTrace.Begin();
        for (var i = 0; i < shapes.Count; i++) body.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
        _host.AllocationTrace.End(mark, JitterBookkeeping);
    }

    private void RemoveAllShapes(RigidBody body)
    {
        var mark = _host.AllocationTrace.Begin();
        var shapes = body.Shapes;
        for (var i = shapes.Count - 1; i >= 0; i--) body.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
        _host.AllocationTrace.End(mark, JitterBookkeeping);
    }
}
