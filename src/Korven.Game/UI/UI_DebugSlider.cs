using System.Globalization;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.UI;

namespace KORVEN.UI;

/// <summary>
/// One row of the tuning panel: title, bounds, a slider and its value. Moving the slider only changes
/// the value label; <see cref="AtSet"/> hands the value to the row's action. A start value outside the
/// given bounds widens them to include it, so applying a row nobody moved writes back what it read.
/// </summary>
public sealed class UI_DebugSlider : Component
{
    public const string format = "0.##";

    public Slider? slider;
    public Text? title;
    public Text? minVal;
    public Text? maxVal;
    public Text? selectedVal;

    private Action<float>? _setAction;

    public float SliderValue => slider?.Value ?? 0f;

    /// <summary>A number as the row's labels show it.</summary>
    public static string Format(float value) => value.ToString(format, CultureInfo.InvariantCulture);

    protected override void Awake() => slider?.OnValueChanged.AddListener(_ => OnSliderValUpdated());

    public void Setup(string title, float minVal, float maxVal, float currentVal, Action<float> setAction)
    {
        var lo = MathF.Min(minVal, currentVal);
        var hi = MathF.Max(maxVal, currentVal);
        if (this.title is not null) this.title.Value = title;
        if (this.minVal is not null) this.minVal.Value = Format(lo);
        if (this.maxVal is not null) this.maxVal.Value = Format(hi);
        if (selectedVal is not null) selectedVal.Value = Format(currentVal);
        if (slider is not null)
        {
            slider.MinValue = lo;
            slider.MaxValue = hi;
            slider.Value = currentVal;
        }
        _setAction = setAction;
    }

    public void OnSliderValUpdated()
    {
        if (selectedVal is not null) selectedVal.Value = Format(SliderValue);
    }

    public void AtSet() => _setAction?.Invoke(SliderValue);

}
