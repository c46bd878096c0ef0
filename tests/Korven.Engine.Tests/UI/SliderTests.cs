using System.Numerics;
using KORVEN.Engine.UI;

namespace KORVEN.Engine.Tests.UI;

public sealed class SliderTests
{
    // bounds are set in the order min, max, then the value, as a settings row does
    [Theory]
    [InlineData(0.1f, 50f, 60f, 50f)]
    [InlineData(0.1f, 50f, 0f, 0.1f)]
    [InlineData(-40f, -5f, -9.81f, -9.81f)]
    [InlineData(0f, 1f, 0.5f, 0.5f)]
    [InlineData(5f, 5f, 7f, 5f)]
    public void The_value_is_limited_to_the_range(float min, float max, float value, float expected)
    {
        var s = new UITestScene();
        var slider = UITestScene.Add<Slider>(s.Canvas(), "slider", 0, 0, 200, 20);

        slider.MinValue = min;
        slider.MaxValue = max;
        slider.Value = value;

        Assert.Equal(expected, slider.Value, 5);
    }

    [Fact]
    public void Listeners_hear_every_change_including_one_caused_by_moving_a_bound_but_not_repeats_or_silent_sets()
    {
        var s = new UITestScene();
        var slider = UITestScene.Add<Slider>(s.Canvas(), "slider", 0, 0, 200, 20);
        var heard = new List<float>();
        slider.MaxValue = 10;
        slider.OnValueChanged.AddListener(heard.Add);

        slider.Value = 8;
        slider.Value = 8;
        slider.MaxValue = 6;      // pulls the value down to 6
        slider.SetValueWithoutNotify(3);
        slider.MinValue = 1;      // 3 is still inside

        Assert.Equal(new[] { 8f, 6f }, heard);
        Assert.Equal(3f, slider.Value);
    }

    [Fact]
    public void Pressing_and_dragging_sets_the_value_by_the_pointer_position_across_the_slider()
    {
        var s = new UITestScene();
        var canvas = s.Canvas(scale: 2f);
        var slider = UITestScene.Add<Slider>(canvas, "slider", 20, 100, 200, 20); // window x 40..440
        var fill = UITestScene.Rect(slider, "fill", 0, 0, 0, 0).Stretch();
        slider.FillRect = fill;
        slider.MinValue = 0;
        slider.MaxValue = 50;
        var rowY = slider.RectTransform.ScreenRect.Center.Y;
        var heard = new List<float>();
        slider.OnValueChanged.AddListener(heard.Add);

        s.Pointer(new Vector2(140, rowY), true);   // a quarter across
        Assert.Equal(12.5f, slider.Value, 3);
        Assert.Equal(100f, fill.ScreenRect.Width, 3);

        s.Pointer(new Vector2(340, rowY + 300), true); // dragging off the row keeps the drag
        Assert.Equal(37.5f, slider.Value, 3);

        s.Pointer(new Vector2(900, rowY), true);   // past the end
        s.Pointer(new Vector2(900, rowY), false);
        Assert.Equal(50f, slider.Value, 3);
        Assert.Equal(new[] { 12.5f, 37.5f, 50f }, heard);

        s.Pointer(new Vector2(40, rowY + 300), true); // a press that starts off the slider moves nothing
        s.Pointer(new Vector2(40, rowY), true);
        s.Pointer(new Vector2(40, rowY), false);
        Assert.Equal(50f, slider.Value, 3);

        slider.Interactable = false;                  // nor does one on a slider that is not interactable
        s.Pointer(new Vector2(140, rowY), true);
        Assert.Equal(50f, slider.Value, 3);
    }
}
