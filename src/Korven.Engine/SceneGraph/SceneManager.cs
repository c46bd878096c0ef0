using KORVEN.Engine.Core;
using KORVEN.Engine.Injection;
using KORVEN.Engine.Routines;

namespace KORVEN.Engine.SceneGraph;

/// <summary>
/// Scenes by build index. One persistent scene (project objects, objects kept across loads) is always
/// live; one active scene is loaded at a time. A requested load runs at the end of the frame: the old
/// scene is destroyed with its context, then the new one is built, its context installed and injected,
/// and only then does it go live.
/// </summary>
public sealed class SceneManager
{
    private readonly GameHost _host;
    private readonly List<(string Name, Action<Scene> Build)> _definitions = new();
    private int _pendingLoad = -1;
    private AssetReleaseOperation? _pendingRelease;

    internal SceneManager(GameHost host)
    {
        _host = host;
        Persistent = new Scene(host, "Persistent", -1);
        Persistent.GoLive();
    }

    public Scene Persistent { get; }
    public Scene? Active { get; private set; }
    public int SceneCount => _definitions.Count;

    /// <summary>Raised when unused assets are released (the window frees GPU copies of meshes nothing draws).</summary>
    public event Action? UnusedAssetsReleased;

    /// <summary>Adds a scene to the build list and returns its build index.</summary>
    public int Register(string name, Action<Scene> build)
    {
        _definitions.Add((name, build));
        return _definitions.Count - 1;
    }

    public int IndexOf(string name) => _definitions.FindIndex(d => d.Name == name);

    /// <summary>Loads the scene at the end of the current frame.</summary>
    public void Load(int buildIndex)
    {
        CheckIndex(buildIndex);
        _pendingLoad = buildIndex;
    }

    public void ReloadActive()
    {
        if (Active is null) throw new InvalidOperationException("ReloadActive was asked but no scene is loaded.");
        Load(Active.BuildIndex);
    }

    /// <summary>Loads at once; used to start the game.</summary>
    public Scene LoadNow(int buildIndex)
    {
        CheckIndex(buildIndex);
        UnloadActive();
        var (name, build) = _definitions[buildIndex];
        var scene = new Scene(_host, name, buildIndex);
        Active = scene;
        build(scene);
        if (FindSceneContext(scene) is { } context)
        {
            var container = new DiContainer(_host, _host.ProjectContainer, $"scene '{name}'");
            scene.Container = container;
            container.StartContext(SceneContext.InstallersOf(context.GameObject), scene.Roots.ToArray(), scene);
        }
        scene.GoLive();
        return scene;
    }

    private void CheckIndex(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _definitions.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"No scene has build index {buildIndex}; {_definitions.Count} scenes are registered.");
    }

    private static SceneContext? FindSceneContext(Scene scene)
    {
        foreach (var root in scene.Roots)
        {
            var c = root.GetComponentInChildren<SceneContext>(true);
            if (c is not null) return c;
        }
        return null;
    }

    private void UnloadActive()
    {
        if (Active is null) return;
        var old = Active;
        Active = null;
        foreach (var root in old.Roots.ToArray()) _host.Lifecycle.DestroyNow(root);
        old.MarkUnloaded();
        old.Container?.Dispose();
    }

    internal void ProcessPendingLoad()
    {
        if (_pendingLoad >= 0)
        {
            var index = _pendingLoad;
            _pendingLoad = -1;
            LoadNow(index);
        }
        if (_pendingRelease is { } op)
        {
            _pendingRelease = null;
            UnusedAssetsReleased?.Invoke();
            op.Complete();
        }
    }

    internal void UnloadAll()
    {
        UnloadActive();
        foreach (var root in Persistent.Roots.ToArray()) _host.Lifecycle.DestroyNow(root);
    }

    /// <summary>
    /// Moves a root object to the persistent scene so it survives loads. Moved out of a scene still
    /// being built, it comes to life at once, since that scene's going live no longer reaches it.
    /// </summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform;
        while (root.Parent is not null) root = root.Parent;
        if (root.GameObject.Scene == Persistent) return;
        root.GameObject.Scene?.RemoveRoot(root.GameObject);
        Persistent.AddRootSilently(root.GameObject);
        root.GameObject.RefreshActive();
    }

    /// <summary>Releases assets that nothing references any more; done at the end of this frame.</summary>
    public IAwaitable UnloadUnusedAssets() => _pendingRelease ??= new AssetReleaseOperation();

    // The searches below walk the loaded scenes (persistent, then active) by index, because game
    // code may search every frame and an iterator would allocate.
    private Scene? LoadedScene(int i) => i == 0 ? Persistent : Active;

    /// <summary>The first component of the type on an active object of a loaded scene, in hierarchy order.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        for (var s = 0; s < 2; s++)
        {
            if (LoadedScene(s) is not { } scene) continue;
            for (var r = 0; r < scene.Roots.Count; r++)
            {
                var c = scene.Roots[r].GetComponentInChildren<T>(includeInactive);
                if (c is not null) return c;
            }
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var s = 0; s < 2; s++)
        {
            if (LoadedScene(s) is not { } scene) continue;
            for (var r = 0; r < scene.Roots.Count; r++) scene.Roots[r].GetComponentsInChildren(list, includeInactive);
        }
        return list;
    }

    /// <summary>
    /// The camera the game looks through (the window draws from it, world canvases face it): the first
    /// enabled camera on an active object tagged "MainCamera", else the first enabled camera at all, in
    /// hierarchy order of the persistent then the active scene; null when there is none. Pinned by
    /// SceneLoadingTests.
    /// </summary>
    public Rendering.Camera? MainCamera
    {
        get
        {
            Rendering.Camera? any = null;
            for (var s = 0; s < 2; s++)
            {
                if (LoadedScene(s) is not { } scene) continue;
                for (var r = 0; r < scene.Roots.Count; r++)
                    if (FindCamera(scene.Roots[r], ref any) is { } tagged) return tagged;
            }
            return any;
        }
    }

    // The first enabled camera tagged main in the subtree; the first enabled camera at all goes to any.
    private static Rendering.Camera? FindCamera(GameObject go, ref Rendering.Camera? any)
    {
        if (!go.ActiveInHierarchy) return null;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Rendering.Camera { Enabled: true, IsDestroyed: false } c) continue;
            if (go.Tag == Rendering.Camera.MainCameraTag) return c;
            any ??= c;
        }
        for (var i = 0; i < go.Transform.ChildCount; i++)
            if (FindCamera(go.Transform.GetChild(i).GameObject, ref any) is { } found) return found;
        return null;
    }

    /// <summary>The first active object with the tag, or null.</summary>
    public GameObject? FindWithTag(string tag)
    {
        for (var s = 0; s < 2; s++)
        {
            if (LoadedScene(s) is not { } scene) continue;
            for (var r = 0; r < scene.Roots.Count; r++)
            {
                var go = FindTag(scene.Roots[r], tag);
                if (go is not null) return go;
            }
        }
        return null;
    }

    private static GameObject? FindTag(GameObject go, string tag)
    {
        if (!go.ActiveInHierarchy) return null;
        if (go.Tag == tag) return go;
        for (var i = 0; i < go.Transform.ChildCount; i++)
        {
            var found = FindTag(go.Transform.GetChild(i).GameObject, tag);
            if (found is not null) return found;
        }
        return null;
    }

    private sealed class AssetReleaseOperation : IAwaitable
    {
        public bool IsDone { get; private set; }
        public void Complete() => IsDone = true;
    }
}
