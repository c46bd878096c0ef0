using KORVEN.Engine.Core;
using KORVEN.Engine.Injection;

namespace KORVEN.Engine.SceneGraph;

/// <summary>
/// A set of root objects. While a scene is being built it is not live: its objects get no calls.
/// Going live activates every root in order.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(GameHost host, string name, int buildIndex)
    {
        Host = host;
        Name = name;
        BuildIndex = buildIndex;
    }

    public GameHost Host { get; }
    public string Name { get; }
    public int BuildIndex { get; }
    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>Loaded and finished building: its active objects receive lifecycle calls.</summary>
    public bool IsLive { get; private set; }
    public bool IsUnloaded { get; private set; }

    /// <summary>The container of this scene's context, when it has one.</summary>
    public DiContainer? Container { get; internal set; }

    public GameObject CreateObject(string name)
    {
        var go = new GameObject(name);
        Add(go);
        return go;
    }

    /// <summary>Adds a root object; in a live scene it comes to life at once.</summary>
    public void Add(GameObject go)
    {
        if (go.Transform.Parent is not null) go.Transform.SetParent(null);
        go.Scene?.RemoveRoot(go);
        AddRootSilently(go);
        go.RefreshActive();
    }

    internal void AddRootSilently(GameObject go)
    {
        go.RootScene = this;
        if (!_roots.Contains(go)) _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        _roots.Remove(go);
        if (go.RootScene == this) go.RootScene = null;
    }

    internal int IndexOfRoot(GameObject go) => _roots.IndexOf(go);

    internal void GoLive()
    {
        if (IsLive) return;
        IsLive = true;
        // a root may move itself to another scene while waking, so walk a copy
        foreach (var root in _roots.ToArray()) root.RefreshActive();
    }

    internal void MarkUnloaded()
    {
        IsLive = false;
        IsUnloaded = true;
    }

    public override string ToString() => $"Scene '{Name}' ({BuildIndex})";
}
