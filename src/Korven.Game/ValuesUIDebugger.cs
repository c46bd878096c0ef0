using KORVEN.Engine.Core;
using KORVEN.Engine.SceneGraph;
using KORVEN.UI;

namespace KORVEN;

/// <summary>
/// The tuning panel: one slider row per tracked value, applied all at once by <see cref="Set"/> (the
/// panel's apply button) and shown or hidden by <see cref="ToggleActive"/> (a button outside it).
/// The panel's object must be active when the scene starts: its creation registers
/// <see cref="Instance"/> and then hides the panel. <see cref="Instance"/> is cleared when the panel is
/// destroyed. Rows go under <see cref="rowsParent"/> (a scroll view's content), else under the panel.
/// </summary>
public sealed class ValuesUIDebugger : Component
{
    public static ValuesUIDebugger? Instance { get; private set; }

    public UI_DebugSlider? debugSliderPrefab;
    public Transform? rowsParent;

    private readonly List<UI_DebugSlider> _sliders = new();
    private bool _isActive;

    /// <summary>Notified after every row of a <see cref="Set"/> was applied.</summary>
    public event Action? OnValuesSet;

    public IReadOnlyList<UI_DebugSlider> Sliders => _sliders;

    public bool IsActive => _isActive;

    /// <summary>
    /// The panel of a host: <see cref="Instance"/> when it belongs to that host, else the first one in the
    /// host's scenes (several hosts may run in one process); null when it has none.
    /// </summary>
    public static ValuesUIDebugger? For(GameHost host)
    {
        var instance = Instance;
        if (instance is not null && !instance.IsDestroyed && instance.GameObject.Host == host) return instance;
        return host.Scenes.FindObjectOfType<ValuesUIDebugger>(includeInactive: true);
    }

    protected override void Awake()
    {
        Instance = this;
        _isActive = GameObject.ActiveSelf;
        if (_isActive) ToggleActive();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void AddTrackedValue(string title, float minVal, float maxVal, float currentVal, Action<float> setAction)
    {
        if (debugSliderPrefab is null)
        {
            Log.Error($"ValuesUIDebugger on '{Name}' has no row template; the row \"{title}\" was not added.");
            return;
        }
        var row = RequireHost.Instantiate(debugSliderPrefab.GameObject, rowsParent ?? Transform).GetComponent<UI_DebugSlider>()!;
        row.Setup(title, minVal, maxVal, currentVal, setAction);
        _sliders.Add(row);
    }

    public void Set()
    {
        for (var i = 0; i < _sliders.Count; i++)
        {
            try { _sliders[i].AtSet(); }
            catch (Exception e) { Log.Exception(e, $"applying the tuning row '{_sliders[i].title?.Value}'"); }
        }
        OnValuesSet?.Invoke();
    }

    public void ToggleActive()
    {
        _isActive = !_isActive;
        GameObject.SetActive(_isActive);
    }
}
