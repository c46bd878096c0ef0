using System.Numerics;
using KORVEN.Engine.Injection;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Engine.Core;

// Making objects and starting the project context.
public sealed partial class GameHost
{
    /// <summary>Per-type reflection facts, kept per host so nothing is shared between games.</summary>
    internal TypeInfoCache TypeInfo { get; } = new();

    internal Templates Cloner => _cloner ??= new Templates(TypeInfo);
    private Templates? _cloner;

    /// <summary>Clones a template at a world pose, without injection; it comes to life at once.</summary>
    public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Spawn(template, Placement.World(position, rotation, parent), null);

    /// <summary>Clones a template under <paramref name="parent"/> keeping its local pose.</summary>
    public GameObject Instantiate(GameObject template, Transform? parent = null) =>
        Spawn(template, Placement.Local(template, parent), null);

    /// <summary>
    /// The one instantiate path (this host's and a container's): clone, pose, inject when made through a
    /// container, then come to life under the parent (or as a root of the active scene). The clone is
    /// posed before anything runs, so Construct and Awake see the pose it keeps. Pinned by ContainerTests.
    /// </summary>
    internal GameObject Spawn(GameObject template, Placement placement, DiContainer? container)
    {
        ArgumentNullException.ThrowIfNull(template);
        var clone = Cloner.Clone(template);
        placement.Pose(clone.Transform);
        var scene = placement.Parent?.GameObject.Scene ?? Scenes.Active ?? Scenes.Persistent;
        container?.PrepareInstance(clone, template.Name, scene);
        if (placement.Parent is { } parent) clone.Transform.SetParent(parent, false);
        else scene.Add(clone);
        return clone;
    }

    /// <summary>
    /// Makes ahead what the first activation of an inactive object would make in play: its colliders'
    /// shapes and the lookup of which callbacks its components have (a pool's clone, a bomb kept ready).
    /// </summary>
    public void PrepareForActivation(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        go.GetComponentsInChildren(_prepareColliders, includeInactive: true);
        for (var i = 0; i < _prepareColliders.Count; i++) _prepareColliders[i].PrepareShapes();
        _prepareColliders.Clear();
        go.GetComponentsInChildren(_prepareComponents, includeInactive: true);
        Lifecycle.LearnCallbacks(_prepareComponents);
        _prepareComponents.Clear();
    }

    private readonly List<Physics.Collider> _prepareColliders = new();
    private readonly List<Component> _prepareComponents = new();

    /// <summary>
    /// Starts the project context from an object carrying installers: bindings are made and resolved,
    /// everything is injected, then the objects come to life in the persistent scene.
    /// </summary>
    public void StartProjectContext(GameObject contextObject)
    {
        if (contextObject.GetComponent<SceneContext>() is null) contextObject.AddComponent<SceneContext>();
        ProjectContainer.StartContext(SceneContext.InstallersOf(contextObject), [contextObject], Scenes.Persistent);
        Scenes.Persistent.Add(contextObject);
    }
}
