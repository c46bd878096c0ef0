using System.Numerics;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Engine.Physics;

/// <summary>
/// Writes world poses into transforms. Bodies usually share a parent (a pool, a registry), so the
/// parent's inverse is kept until the parent changes.
/// </summary>
internal sealed class PoseWriter
{
    private Transform? _parent;
    private int _parentVersion;
    private Matrix4x4 _inverse;
    private Quaternion _inverseRotation;

    public void Write(Transform t, Vector3 position, Quaternion rotation)
    {
        var parent = t.Parent;
        if (parent is null)
        {
            t.LocalPosition = position;
            t.LocalRotation = rotation;
            return;
        }
        if (!ReferenceEquals(parent, _parent) || parent.Version != _parentVersion)
        {
            _parent = parent;
            _parentVersion = parent.Version;
            Matrix4x4.Invert(parent.LocalToWorld, out _inverse);
            _inverseRotation = Quaternion.Inverse(parent.Rotation);
        }
        t.LocalPosition = Vector3.Transform(position, _inverse);
        t.LocalRotation = _inverseRotation * rotation;
    }

    public void Reset() => _parent = null;
}
