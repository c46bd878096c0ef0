using System.Numerics;
using KORVEN.Engine.Core;

namespace KORVEN.Engine.SceneGraph;

/// <summary>
/// A node of the scene tree with its components. An object outside any loaded scene (a template)
/// never receives lifecycle calls; putting it into a scene, or under an object of one, brings it to life.
/// </summary>
public sealed partial class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private Scene? _scene;

    public GameObject(string name = "GameObject")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer index, see <see cref="Physics.PhysicsLayers"/>.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }
    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself, under active parents, and in a loaded scene.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    public bool IsDestroyed { get; internal set; }
    public bool IsMarkedForDestroy { get; internal set; }

    /// <summary>The scene this object belongs to (through its root), or null for a template.</summary>
    public Scene? Scene
    {
        get
        {
            var root = Transform;
            while (root.Parent is not null) root = root.Parent;
            return root.GameObject._scene;
        }
    }

    public GameHost? Host
    {
        get
        {
            var s = Scene;
            return s is { IsLive: true } ? s.Host : null;
        }
    }

    internal Scene? RootScene { get => _scene; set => _scene = value; }

    public bool CompareTag(string tag) => Tag == tag;

    public T AddComponent<T>() where T : Component, new() => (T)AttachComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"AddComponent on '{Name}' asked for '{type.Name}', which is not a concrete component type.");
        return AttachComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AttachComponent(Component component)
    {
        component.GameObject = this;
        _components.Add(component);
        if (_activeInHierarchy) Host?.Lifecycle.Activate(component);
        return component;
    }

    internal void DetachComponent(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.State.Destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.State.Destroyed) return c;
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.State.Destroyed) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>This object first, then its children depth-first in hierarchy order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !IsActiveForSearch) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public Component? GetComponentInChildren(Type type, bool includeInactive = false)
    {
        if (!includeInactive && !IsActiveForSearch) return null;
        var own = GetComponent(type);
        if (own is not null) return own;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).GameObject.GetComponentInChildren(type, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !IsActiveForSearch) return;
        GetComponents(results);
        for (var i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Templates count their own active flags; live objects their state in the hierarchy.</summary>
    private bool IsActiveForSearch
    {
        get
        {
            if (Host is not null) return _activeInHierarchy;
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActive();
    }

    internal void OnParentChanged() => RefreshActive();

    /// <summary>
    /// Recomputes active-in-hierarchy for this subtree, then runs the lifecycle calls that follow,
    /// object by object in hierarchy order. The flags of the whole subtree change first, so a
    /// parent waking up already sees its children active (as they will be).
    /// </summary>
    internal void RefreshActive()
    {
        var host = Host;
        var owner = host ?? LastHost;
        if (owner is null) return;
        var changed = owner.Lifecycle.RentObjectList();
        try
        {
            CollectChanges(host, changed);
            if (changed.Count == 0) return;
            var activated = changed[0]._activeInHierarchy;
            foreach (var go in changed)
            {
                if (go._activeInHierarchy != activated) continue; // flipped back by an earlier callback
                if (activated)
                {
                    go.LastHost = host;
                    for (var i = 0; i < go._components.Count && go._activeInHierarchy; i++) host!.Lifecycle.Activate(go._components[i]);
                }
                else if (go.LastHost is { } h)
                {
                    for (var i = 0; i < go._components.Count; i++) h.Lifecycle.Deactivate(go._components[i]);
                    h.Routines.StopAllOn(go);
                }
            }
        }
        finally
        {
            owner.Lifecycle.ReturnObjectList(changed);
        }
    }

    private void CollectChanges(GameHost? host, List<GameObject> changed)
    {
        var parent = Transform.Parent;
        var should = _activeSelf && !IsDestroyed && host is not null && (parent is null || parent.GameObject._activeInHierarchy);
        if (should == _activeInHierarchy) return;
        _activeInHierarchy = should;
        changed.Add(this);
        for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.CollectChanges(host, changed);
    }

    /// <summary>The host that last gave this object life; kept so deactivation can still reach it after detaching.</summary>
    internal GameHost? LastHost { get; set; }

    /// <summary>Asks for destruction at the end of this frame; a template is destroyed at once.</summary>
    public void Destroy()
    {
        if (IsMarkedForDestroy || IsDestroyed) return;
        var host = Host ?? LastHost;
        if (host is null) { IsDestroyed = true; return; }
        IsMarkedForDestroy = true;
        host.Lifecycle.QueueDestroy(this);
    }

    public override string ToString() => $"GameObject '{Name}'";

    public GameObject CreateChild(string name, Vector3? localPosition = null)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(Transform, false);
        if (localPosition is { } p) child.Transform.LocalPosition = p;
        return child;
    }
}
