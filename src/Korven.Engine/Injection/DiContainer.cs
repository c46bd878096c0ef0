using System.Numerics;
using System.Reflection;
using KORVEN.Engine.Core;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Engine.Injection;

/// <summary>
/// A context's container. Lookups that this container cannot satisfy go to its parent.
/// Starting a context (<see cref="StartContext"/>, the one path for the project, a scene and a
/// template instance with installers): installers bind, every binding is resolved at once (new
/// template instances are made but not yet alive), the context's objects and those instances are
/// injected, and only then do they come to life. So every Construct runs before any Awake of the
/// context, and bindings may refer to each other in a cycle. Pinned by ContainerTests.
/// </summary>
public sealed class DiContainer : IDisposable
{
    private readonly GameHost _host;
    private readonly Dictionary<(Type, object?), Binding> _bindings = new();
    private readonly List<Binding> _order = new();
    private readonly List<GameObject> _pending = new();

    public DiContainer(GameHost host, DiContainer? parent, string name)
    {
        _host = host;
        Parent = parent;
        Name = name;
    }

    public DiContainer? Parent { get; }

    /// <summary>The host this container belongs to (installers run before their object is live).</summary>
    public GameHost Host => _host;
    public string Name { get; }
    public bool IsDisposed { get; private set; }
    public IReadOnlyList<Binding> Bindings => _order;

    public BindingBuilder<T> Bind<T>() where T : class
    {
        CheckAlive();
        var b = new Binding(this, typeof(T));
        _order.Add(b);
        _indexDirty = true;
        return new BindingBuilder<T>(b);
    }

    // The identifier is given after Bind, so the index is rebuilt lazily once the bindings are complete.
    private bool _indexDirty;

    internal void Rekey(Binding b, object id)
    {
        b.Id = id;
        _indexDirty = true;
    }

    private Dictionary<(Type, object?), Binding> Index
    {
        get
        {
            if (!_indexDirty) return _bindings;
            _bindings.Clear();
            foreach (var b in _order)
            {
                if (!_bindings.TryAdd((b.Contract, b.Id), b))
                    throw new InvalidOperationException($"The {Name} context binds {b} twice.");
            }
            _indexDirty = false;
            return _bindings;
        }
    }

    public bool HasBinding(Type type, object? id = null)
    {
        for (var c = this; c is not null; c = c.Parent)
            if (c.Index.ContainsKey((type, id))) return true;
        return false;
    }

    public T Resolve<T>(object? id = null) where T : class => (T)Resolve(typeof(T), id, null);

    public T? TryResolve<T>(object? id = null) where T : class =>
        HasBinding(typeof(T), id) ? (T)Resolve(typeof(T), id, null) : null;

    public object Resolve(Type type, object? id, Type? askingType)
    {
        CheckAlive();
        if (type == typeof(DiContainer) && id is null) return this;
        for (var c = this; c is not null; c = c.Parent)
            if (c.Index.TryGetValue((type, id), out var b)) return c.InstanceOf(b, askingType);
        throw ResolveException.Missing(askingType, type, id, Name);
    }

    private object InstanceOf(Binding b, Type? askingType)
    {
        if (b.Resolved) return b.Instance!;
        object instance;
        switch (b.Source)
        {
            case BindingSource.Instance:
                instance = b.Instance!;
                break;
            case BindingSource.ComponentInNewPrefab:
                var clone = _host.Cloner.Clone(b.Template!);
                clone.Name = b.Template!.Name;
                instance = clone.GetComponentInChildren(b.Contract, includeInactive: true)
                    ?? throw new ResolveException($"The {Name} context binds {b} to a new instance of template '{b.Template.Name}', which has no {b.Contract.Name}.");
                _pending.Add(clone);
                break;
            case BindingSource.ComponentInHierarchy:
                instance = b.SearchRoot?.GetComponentInChildren(b.Contract, includeInactive: false)
                    ?? throw new ResolveException($"{askingType?.Name ?? "The " + Name + " context"} needs {b}, but no active {b.Contract.Name} is on '{b.SearchRoot?.Name}' or below it.");
                break;
            case BindingSource.Method:
                instance = b.Factory!(this);
                break;
            default:
                throw new ResolveException($"The {Name} context binds {b} without saying where its instance comes from.");
        }
        b.Instance = instance;
        b.Resolved = true;
        return instance;
    }

    /// <summary>Resolves every binding of this container, in the order they were made.</summary>
    public void ResolveAllBindings()
    {
        foreach (var b in _order.ToArray()) InstanceOf(b, null);
    }

    /// <summary>Fills the Construct methods (base class first) and marked fields of one object.</summary>
    public void Inject(object target)
    {
        CheckAlive();
        if (target is Component c)
        {
            if (c.State.Injected) return;
            c.State.Injected = true;
        }
        var info = _host.TypeInfo.Injection(target.GetType());
        if (info.IsEmpty) return;
        var asking = target.GetType();
        foreach (var (field, id, optional) in info.Fields)
        {
            if (optional && !HasBinding(field.FieldType, id)) continue;
            field.SetValue(target, Resolve(field.FieldType, id, asking));
        }
        foreach (var (method, parameters, ids) in info.Methods)
        {
            var args = new object?[parameters.Length];
            for (var i = 0; i < parameters.Length; i++) args[i] = Resolve(parameters[i].ParameterType, ids[i], asking);
            try { method.Invoke(target, args); }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            }
        }
    }

    /// <summary>Injects every component of the subtree (inactive ones too) in hierarchy order.</summary>
    public void InjectGameObject(GameObject root)
    {
        foreach (var c in root.Components.ToArray()) Inject(c);
        foreach (var child in root.Transform.Children.ToArray()) InjectGameObject(child.GameObject);
    }

    /// <summary>
    /// Starts this container's context: the installers bind, every binding is resolved, the context's
    /// objects are injected, then the template instances made while resolving are injected and come to
    /// life in <paramref name="scene"/>. The caller brings the context's own objects to life after this.
    /// </summary>
    internal void StartContext(IReadOnlyList<MonoInstaller> installers, IReadOnlyList<GameObject> objects, Scene scene)
    {
        for (var i = 0; i < installers.Count; i++) installers[i].RunInstall(this);
        ResolveAllBindings();
        InjectAndFlush(objects, scene);
    }

    private void InjectAndFlush(IReadOnlyList<GameObject> objects, Scene scene)
    {
        for (var i = 0; i < objects.Count; i++) InjectGameObject(objects[i]);
        if (_pending.Count == 0) return;
        var batch = _pending.ToArray();
        _pending.Clear();
        foreach (var go in batch) InjectGameObject(go);
        foreach (var go in batch) scene.Add(go);
    }

    /// <summary>
    /// Readies a posed clone made through this container: a clone whose root carries installers starts
    /// a child context of its own (disposed with the instance), any other is injected from this one.
    /// </summary>
    internal void PrepareInstance(GameObject clone, string templateName, Scene scene)
    {
        CheckAlive();
        var installers = SceneContext.InstallersOf(clone);
        if (installers.Count == 0)
        {
            InjectAndFlush([clone], scene);
            return;
        }
        var child = new DiContainer(_host, this, $"'{templateName}' instance");
        clone.AddComponent<GameObjectContext>().Container = child;
        child.StartContext(installers, [clone], scene);
    }

    /// <summary>
    /// Clones a template at a world pose through this container: the whole new subtree is injected
    /// before any of its Awake calls. Placement as <see cref="GameHost.Instantiate(GameObject, Vector3, Quaternion, Transform?)"/>.
    /// </summary>
    public GameObject InstantiatePrefab(GameObject template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        CheckAlive();
        return _host.Spawn(template, Placement.World(position, rotation, parent), this);
    }

    /// <summary>Clones under <paramref name="parent"/> keeping the template's local pose, injected as above.</summary>
    public GameObject InstantiatePrefab(GameObject template, Transform? parent = null)
    {
        CheckAlive();
        return _host.Spawn(template, Placement.Local(template, parent), this);
    }

    public T InstantiatePrefabForComponent<T>(GameObject template, Vector3 position, Quaternion rotation, Transform? parent) where T : class =>
        InstantiatePrefab(template, position, rotation, parent).GetComponent<T>()
        ?? throw new ResolveException($"Template '{template.Name}' has no {typeof(T).Name} on its root.");

    private void CheckAlive()
    {
        if (IsDisposed) throw new ObjectDisposedException($"the {Name} container");
    }

    public void Dispose()
    {
        IsDisposed = true;
        _bindings.Clear();
        _order.Clear();
        _pending.Clear();
    }

    public override string ToString() => $"DiContainer {Name}";
}
