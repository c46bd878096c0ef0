/*
 * Checks the tuning panel by itself: its rows, its buttons and what applying writes to the ball
 * settings, materials and gravity. A fixture builds the panel in an otherwise empty scene, hands
 * the settings to UtilsDebugHelper and runs one frame, after which the rows exist. Tests then move
 * sliders, call Set or click Apply, and compare settings and log messages. The panel registers
 * itself in a static Instance, so the class belongs to a collection that does not run in parallel.
 */
using System.Numerics;
using KORVEN.Content;
using KORVEN.Core.Settings;
using KORVEN.Engine.Core;
using KORVEN.Engine.Logging;
using KORVEN.Engine.Physics;
using KORVEN.Engine.SceneGraph;
using KORVEN.UI;

namespace KORVEN.Game.Tests.UI;

[Collection(TuningPanelCollection.Name)]
public sealed class TuningPanelTests
{
    /// <summary>
    /// Compared as a sequence, so the order counts: two general rows, then mass, drag, bounce and
    /// friction for each of four zones, 2 + 4 * 4 = 18.
    /// </summary>
    private static readonly string[] Titles =
    {
        "Gravity", "Hole trigger force",
        "Form mass", "Form drag", "Form bounce", "Form friction",
        "Scoop mass", "Scoop drag", "Scoop bounce", "Scoop friction",
        "Hole mass", "Hole drag", "Hole bounce", "Hole friction",
        "Field mass", "Field drag", "Field bounce", "Field friction",
    };

    /// <summary>The main scene's tuning canvas alone, on a host whose gravity leans sideways.</summary>
    private sealed class Fixture
    {
        public readonly GameHost Host = new();
        public readonly CaptureLogSink Log = new();
        public readonly Scene Scene;
        public readonly TuningPanelBuilder.Tuning Tuning;
        public readonly SO_BallsSettings Settings;

        public Fixture(Action<SO_BallsSettings>? adjust = null)
        {
            Host.Log.AddSink(Log);
            Scene = Host.Scenes.LoadNow(Host.Scenes.Register("Tuning", _ => { }));
            Host.Physics.Gravity = new Vector3(1f, -9.81f, 2f);
            // Form's static friction of 0.9 differs from its dynamic 0.2 so that a test can see
            // applying make the two equal.
            Settings = new SO_BallsSettings
            {
                FormColliderMaterial = new PhysicsMaterial("Form") { Bounciness = 0.1f, DynamicFriction = 0.2f, StaticFriction = 0.9f },
                ScoopColliderMaterial = new PhysicsMaterial("Scoop") { Bounciness = 0.3f, DynamicFriction = 0.4f },
                HoleColliderMaterial = new PhysicsMaterial("Hole") { Bounciness = 0f, DynamicFriction = 0.125f },
                FieldColliderMaterial = new PhysicsMaterial("Field") { Bounciness = 0.5f, DynamicFriction = 0.6f },
            };
            // Adjustments must come before Construct and the first frame, since the rows take
            // their starting values and warnings from these settings.
            adjust?.Invoke(Settings);
            Tuning = TuningPanelBuilder.Build(Scene);
            Tuning.Root.GetComponent<UtilsDebugHelper>()!.Construct(Settings);
            Host.Frame(1f / 60f);
        }

        public ValuesUIDebugger Panel => Tuning.Panel;

        /// <summary>
        /// Single throws when no row or more than one has the title, so a missing or doubled row
        /// fails the test here.
        /// </summary>
        public UI_DebugSlider Row(string title) => Panel.Sliders.Single(r => r.title!.Value == title);
    }

    /// <summary>
    /// The text has at most two decimals and no trailing zeros, so 0.125 shows as 0.13. A start of
    /// 60 in the range 0.1 to 50 raises the maximum to 60, and -2.5 in -40 to -5 raises it to -2.5;
    /// the other bound stays.
    /// </summary>
    [Theory]
    [InlineData(-40f, -5f, -9.81f, "-40", "-5", "-9.81")]
    [InlineData(0.1f, 50f, 0.1f, "0.1", "50", "0.1")]
    [InlineData(0f, 1f, 0.125f, "0", "1", "0.13")]
    [InlineData(0.1f, 50f, 60f, "0.1", "60", "60")]     // outside the range: the range widens
    [InlineData(-40f, -5f, -2.5f, "-40", "-2.5", "-2.5")]
    public void A_row_shows_its_bounds_and_value_in_the_panel_format_and_widens_to_a_start_value_outside(
        float min, float max, float current, string minText, string maxText, string valueText)
    {
        var f = new Fixture();
        var applied = new List<float>();
        f.Panel.AddTrackedValue("Probe", min, max, current, applied.Add);
        var row = f.Row("Probe");

        Assert.Equal((minText, maxText, valueText), (row.minVal!.Value, row.maxVal!.Value, row.selectedVal!.Value));
        // Only the text is rounded: for 0.125 the slider and the applied value must be exactly
        // 0.125, not 0.13.
        Assert.Equal(current, row.SliderValue);
        f.Panel.Set();
        Assert.Equal(current, applied.Last());
    }

    [Fact]
    public void The_panel_starts_hidden_with_the_eighteen_rows_in_order_and_the_buttons_show_hide_and_apply()
    {
        var f = new Fixture();
        Assert.Same(f.Panel, ValuesUIDebugger.Instance);
        Assert.False(f.Panel.GameObject.ActiveSelf);
        Assert.False(f.Tuning.Toggle.GameObject.ActiveSelf, "players never see the developer's show button");
        Assert.Equal(Titles, f.Panel.Sliders.Select(r => r.title!.Value));
        Assert.All(f.Panel.Sliders, r => Assert.Same(f.Tuning.Scroll.Content!.Transform, r.Transform.Parent));

        f.Tuning.Toggle.GameObject.SetActive(true); // as the window does once a developer opens the panel

        f.Tuning.Toggle.Click();
        f.Host.Frame(1f / 60f);
        Assert.True(f.Panel.GameObject.ActiveSelf);
        // The slider changes while the panel is open, but HoleDrag is read only after the Apply
        // click, which does the writing.
        f.Row("Hole drag").slider!.Value = 7.5f;
        f.Tuning.Apply.Click();
        Assert.Equal(7.5f, f.Settings.HoleDrag);
        f.Tuning.Toggle.Click();
        Assert.False(f.Panel.GameObject.ActiveSelf);
        Assert.Empty(f.Log.Messages(LogLevel.Error));
        Assert.Empty(f.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Moving_a_slider_changes_only_its_label_until_apply()
    {
        var f = new Fixture();
        f.Panel.ToggleActive();
        f.Host.Frame(1f / 60f);
        var row = f.Row("Scoop mass");

        row.slider!.Value = 12.345f;
        Assert.Equal("12.35", row.selectedVal!.Value);
        // The fixture sets no masses, so 0.102 is the value SO_BallsSettings starts with and
        // proves that moving the slider wrote nothing.
        Assert.Equal(0.102f, f.Settings.ScoopMass);

        f.Panel.Set();
        Assert.Equal(12.345f, f.Settings.ScoopMass);
    }

    [Fact]
    public void Applying_without_moving_writes_back_what_was_read_with_gravity_upright_and_both_frictions_alike()
    {
        // The row has to widen to 75 for this to hold; with its range unchanged, applying would
        // write back a smaller mass.
        var f = new Fixture(s => s.FieldMass = 75f);    // above its row's range
        var before = Snapshot(f.Settings);

        f.Panel.Set();

        Assert.Equal(before, Snapshot(f.Settings));
        Assert.Equal(75f, f.Settings.FieldMass);
        // The fixture's gravity was (1, -9.81, 2); applying keeps the Y value and clears X and Z.
        Assert.Equal(new Vector3(0f, -9.81f, 0f), f.Host.Physics.Gravity);
        // Static friction was 0.9 and takes the dynamic value, since one row drives both.
        Assert.Equal(0.2f, f.Settings.FormColliderMaterial!.StaticFriction);
        Assert.Equal(0.2f, f.Settings.FormColliderMaterial.DynamicFriction);

        f.Row("Form friction").slider!.Value = 0.7f;
        f.Panel.Set();
        Assert.Equal((0.7f, 0.7f), (f.Settings.FormColliderMaterial.DynamicFriction, f.Settings.FormColliderMaterial.StaticFriction));
    }

    /// <summary>
    /// Lists the values that applying unmoved sliders must keep. Static friction is left out
    /// because applying changes it.
    /// </summary>
    private static float[] Snapshot(SO_BallsSettings s) =>
        new[] { s.HoleTriggerForce, s.FormMass, s.FormDrag, s.ScoopMass, s.ScoopDrag, s.HoleMass, s.HoleDrag, s.FieldMass, s.FieldDrag }
            .Concat(new[] { s.FormColliderMaterial!, s.ScoopColliderMaterial!, s.HoleColliderMaterial!, s.FieldColliderMaterial! }
                .SelectMany(m => new[] { m.Bounciness, m.DynamicFriction }))
            .ToArray();

    [Fact]
    public void A_zone_without_a_physics_material_loses_only_its_bounce_and_friction_rows_with_a_warning()
    {
        var f = new Fixture(s => s.ScoopColliderMaterial = null);
        // Sixteen rows remain, in the same order; the mass and drag of the scoop need no material
        // and stay.
        Assert.Equal(Titles.Where(t => t is not ("Scoop bounce" or "Scoop friction")), f.Panel.Sliders.Select(r => r.title!.Value));
        Assert.Contains(f.Log.Messages(LogLevel.Warning), m => m.Contains("ScoopColliderMaterial") && m.Contains("\"Scoop bounce\""));
        f.Panel.Set();
        Assert.Empty(f.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Without_a_panel_the_helper_says_so_and_adds_nothing_and_a_destroyed_panel_is_no_longer_the_instance()
    {
        var f = new Fixture();
        f.Panel.GameObject.Destroy();
        f.Host.Frame(1f / 60f);
        Assert.Null(ValuesUIDebugger.Instance);

        var helper = new GameObject("helper").AddComponent<UtilsDebugHelper>();
        // The helper gets its settings before it joins the scene, so the missing panel is the only
        // thing the next frame can complain about.
        helper.Construct(f.Settings);
        f.Scene.Add(helper.GameObject);
        f.Host.Frame(1f / 60f);
        Assert.Contains("UtilsDebugHelper found no ValuesUIDebugger panel; the tuning sliders were not added.", f.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_panel_without_a_row_template_refuses_rows_with_an_error()
    {
        var f = new Fixture();
        // The template goes only after the eighteen rows exist, so they stay and just the new one
        // is refused, with its title in the error.
        f.Panel.debugSliderPrefab = null;
        f.Panel.AddTrackedValue("Orphan", 0, 1, 0.5f, _ => { });
        Assert.Equal(18, f.Panel.Sliders.Count);
        Assert.Contains(f.Log.Messages(LogLevel.Error), m => m.Contains("\"Orphan\""));
    }
}
