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
    public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var clone = Cloner.Clone(template);
        Templates.Place(this, clone, position, rotation, parent, worldSpace: true);
        return clone;
    }

    /// <summary>Clones a template under <paramref name="parent"/> keeping its local pose.</summary>
    public GameObject Instantiate(GameObject template, Transform? parent = null)
    {
        var clone = Cloner.Clone(template);
        Templates.Place(this, clone, template.Transform.LocalPosition, template.Transform.LocalRotation, parent, worldSpace: false);
        return clone;
    }

    /// <summary>
    /// Starts the project context from an object carrying installers: bindings are made and resolved,
    /// everything is injected, then the objects come to life in the persistent scene.
    /// </summary>
    public void StartProjectContext(GameObject contextObject)
    {
        var context = contextObject.GetComponent<SceneContext>() ?? contextObject.AddComponent<SceneContext>();
        context.Install(ProjectContainer);
        ProjectContainer.ResolveAllBindings();
        ProjectContainer.InjectGameObject(contextObject);
        ProjectContainer.FlushPending(Scenes.Persistent);
        Scenes.Persistent.Add(contextObject);
    }
}
