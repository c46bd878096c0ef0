using KORVEN.Engine.SceneGraph;
using System.Numerics;

namespace KORVEN.Engine.UI;

/// <summary>
/// A value in [min, max], set by code or by pressing and dragging across the slider left to right.
/// Every change of the value, also one caused by moving a bound, notifies the listeners with the new value.
/// </summary>
public sealed class Slider : UIControl
{
    [DesignerSet] private float _min;
    [DesignerSet] private float _max = 1f;
    [DesignerSet] private float _value;
    private UIEvent<float> _onValueChanged = new();

    public UIEvent<float> OnValueChanged => _onValueChanged;

    /// <summary>Values are rounded to whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    /// <summary>Optional fill whose right anchor follows the value.</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Optional handle whose horizontal anchors follow the value.</summary>
    public RectTransform? HandleRect { get; set; }

    public float MinValue
    {
        get => _min;
        set { _min = value; Set(_value, notify: true); }
    }

    public float MaxValue
    {
        get => _max;
        set { _max = value; Set(_value, notify: true); }
    }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>Position of the value between the bounds, 0 to 1 (0 when the bounds are equal).</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private void Set(float value, bool notify)
    {
        if (float.IsNaN(value)) value = _min;
        var lo = Math.Min(_min, _max);
        var hi = Math.Max(_min, _max);
        var v = Math.Clamp(value, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        if (v == _value) return;
        _value = v;
        UpdateVisuals();
        if (!notify) return;
        var log = (Host ?? GameObject?.LastHost)?.Log;
        if (log is null) _onValueChanged.Invoke(v);
        else _onValueChanged.Invoke(v, log, this);
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        if (FillRect is { } fill)
        {
            fill.AnchorMin = new Vector2(0, fill.AnchorMin.Y);
            fill.AnchorMax = new Vector2(n, fill.AnchorMax.Y);
        }
        if (HandleRect is { } handle)
        {
            handle.AnchorMin = new Vector2(n, handle.AnchorMin.Y);
            handle.AnchorMax = new Vector2(n, handle.AnchorMax.Y);
        }
    }

    protected internal override void Awake() => UpdateVisuals();

    protected internal override void OnPointerDown(int pointerId, Vector2 screenPosition) => Drag(screenPosition);

    protected internal override void OnPointerDrag(int pointerId, Vector2 screenPosition) => Drag(screenPosition);

    private void Drag(Vector2 screenPosition)
    {
        var r = LastScreenRect;
        if (r.Width <= 0) return;
        NormalizedValue = (screenPosition.X - r.XMin) / r.Width;
    }

}
