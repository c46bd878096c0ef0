using System.Numerics;

namespace KORVEN.Engine.SceneGraph;

/// <summary>
/// Where a new clone goes: a world pose (kept under the parent), or the template's own local pose
/// under the parent. Either way the clone is posed before it is parented or comes to life.
/// </summary>
internal readonly struct Placement
{
    private readonly Vector3 _position;
    private readonly Quaternion _rotation;
    private readonly bool _worldSpace;

    private Placement(Vector3 position, Quaternion rotation, Transform? parent, bool worldSpace)
    {
        _position = position;
        _rotation = rotation;
        Parent = parent;
        _worldSpace = worldSpace;
    }

    public Transform? Parent { get; }

    public static Placement World(Vector3 position, Quaternion rotation, Transform? parent) => new(position, rotation, parent, true);

    public static Placement Local(GameObject template, Transform? parent) =>
        new(template.Transform.LocalPosition, template.Transform.LocalRotation, parent, false);

    /// <summary>Sets the clone's local pose to what it will be once under <see cref="Parent"/>.</summary>
    public void Pose(Transform clone)
    {
        if (_worldSpace && Parent is { } parent)
        {
            clone.LocalPosition = parent.InverseTransformPoint(_position);
            clone.LocalRotation = Quaternion.Inverse(parent.Rotation) * _rotation;
        }
        else
        {
            clone.LocalPosition = _position;
            clone.LocalRotation = _rotation;
        }
    }
}
