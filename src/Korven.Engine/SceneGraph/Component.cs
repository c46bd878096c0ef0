using KORVEN.Engine.Core;
using KORVEN.Engine.Logging;
using KORVEN.Engine.Routines;

namespace KORVEN.Engine.SceneGraph;

/// <summary>
/// Behaviour attached to a scene object.
///
/// Lifecycle (owned here, pinned by LifecycleOrderTests):
/// 1. Awake: once, when the object is first active in a loaded scene. Objects made through a
///    container have been injected before this.
/// 2. OnEnable: after Awake, and whenever the component becomes enabled on an active object.
/// 3. Start: once, before the component's first physics step or frame callback, and only while enabled.
/// 4. FixedUpdate every physics step; Update every frame; LateUpdate after every Update.
///    Trigger callbacks after each physics simulation step.
/// 5. OnDisable: when the component is disabled, its object deactivated, or before destruction.
/// 6. OnDestroy: at the end of the frame in which Destroy was asked, for components that were awoken.
/// Between components: Start calls run in the order the components were enabled; FixedUpdate, Update,
/// LateUpdate and OnGUI run in the order the components were last enabled (a component disabled and
/// enabled again moves to the end), whatever their object or scene. An object coming to life enables
/// its components in component order, then its children's, depth first.
/// An inactive object's components get no calls. An exception in any callback is logged and ends that call.
/// </summary>
public abstract class Component
{
    internal LifecycleState State = LifecycleState.Fresh;
    private bool _enabled = true;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    /// <summary>The host of the scene this component lives in; null while it sits in a template.</summary>
    public GameHost? Host => GameObject.Host;
    protected internal GameHost RequireHost => GameObject.Host ?? throw new InvalidOperationException($"{GetType().Name} on '{GameObject.Name}' is not in a loaded scene.");
    protected Logger Log => RequireHost.Log;
    protected GameTime Time => RequireHost.Time;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            GameObject.Host?.Lifecycle.OnComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && GameObject.ActiveInHierarchy && State.Awoken && !State.Destroyed;

    /// <summary>True once destroyed for good (after the end of the frame in which Destroy was called).</summary>
    public bool IsDestroyed => State.Destroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnGUI() { }
    protected internal virtual void OnParticleSystemStopped() { }
    protected internal virtual void OnTriggerEnter(Physics.Collider other) { }
    protected internal virtual void OnTriggerStay(Physics.Collider other) { }
    protected internal virtual void OnTriggerExit(Physics.Collider other) { }

    /// <summary>
    /// Called on a fresh clone after its designer state was copied and remapped. Runtime state needs no
    /// reset (a clone is constructed afresh); use this only to copy designer data held in objects of
    /// its own, which the clone would otherwise share with its template.
    /// </summary>
    protected internal virtual void OnCloned() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Starts a routine; its first segment runs inside this call.</summary>
    public Routine StartRoutine(System.Collections.IEnumerator routine) => RequireHost.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Host?.Routines.StopAll(this);

    internal void CopyEnabledFrom(Component template) => _enabled = template._enabled;

    /// <summary>Removes this component at the end of the frame.</summary>
    public void DestroyComponent() => (Host ?? GameObject.LastHost)?.Lifecycle.QueueDestroy(this);

    public override string ToString() => $"{GetType().Name} on '{GameObject?.Name}'";
}
