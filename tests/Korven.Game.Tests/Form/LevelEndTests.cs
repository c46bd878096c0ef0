/*
 * Checks what happens once the last hole of a form is filled: the camera switch, the hidden
 * joystick, the scoop driven to the exit under overridden input, and the delayed victory panel.
 * The constructor binds a bare UI and player input into the fixture's container, which must happen
 * before NewForm injects a form that uses them. Tests then fill holes through the fixture's
 * Collect and advance time in fixed steps with RunSeconds, so the delays can be checked to within
 * a few frames.
 */
using System.Numerics;
using KORVEN.Engine.Logging;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.UI;
using KORVEN.Game.Tests.Core;
using KORVEN.Player;
using KORVEN.UI;
using FormC = KORVEN.Form;

namespace KORVEN.Game.Tests.Forms;

[Collection(SimpleSaverCollection.Name)]
public sealed class LevelEndTests : IDisposable
{
    private const float Step = 0.02f;
    private readonly FormFixture _f = new FormFixture().StartLevel();
    private readonly UI_MainUI _ui;
    private readonly PlayerInput _input;
    private readonly GameObject _scoop;

    public LevelEndTests()
    {
        var hud = new GameObject("Hud");
        _ui = hud.AddComponent<UI_MainUI>();
        _ui.winUI = hud.CreateChild("Win");
        _ui.winUI.SetActive(false);
        _ui.joystickCanvas = hud.CreateChild("Joystick").AddComponent<Canvas>();
        _input = hud.CreateChild("Input").AddComponent<PlayerInput>();
        _input.Construct(hud.CreateChild("Stick").AddComponent<Joystick>());
        _f.Balls.Scene.Add(hud);
        _scoop = _f.Balls.LevelRoot; // the "ScoopTransform" of the fixture
        _f.Balls.Container.Bind<UI_MainUI>().FromInstance(_ui).AsSingle();
        _f.Balls.Container.Bind<PlayerInput>().FromInstance(_input).AsSingle();
    }

    public void Dispose() => _f.Dispose();

    private void RunSeconds(float seconds)
    {
        // The 1e-4 margin absorbs rounding in the summed steps; without it, a sum landing just
        // below the target would run one frame too many.
        for (var t = 0f; t < seconds - 1e-4f; t += Step) _f.Host.Frame(Step);
    }

    private (FormC Form, List<Hole> Holes) NewForm(int holes)
    {
        var list = new List<Hole>();
        for (var i = 0; i < holes; i++) list.Add(_f.AddHole(Enums.LevelColor.LevelColor1, 2, h => h.canSpawnBomb = false, new Vector3(i * 3, 0, 10)));
        var go = new GameObject("Form");
        var form = go.AddComponent<FormC>();
        form.holes = list;
        // Injected before it joins the scene, so the form has its dependencies by the time the
        // frame below runs.
        _f.Balls.Container.InjectGameObject(go);
        _f.Balls.Scene.Add(go);
        _f.Host.Frame(Step);
        return (form, list);
    }

    [Fact]
    public void Three_holes_end_the_level_on_the_third_and_show_the_victory_panel_5_5_s_later()
    {
        var (_, holes) = NewForm(3);
        _f.Collect(holes[0].formBallTrigger, 2, Enums.LevelColor.LevelColor1);
        _f.Collect(holes[1].formBallTrigger, 2, Enums.LevelColor.LevelColor1);
        // 3 s outlasts the roughly 2.5 s a filled hole takes to announce itself, so the missing
        // message shows that two holes of three do not end the level.
        RunSeconds(3f);
        Assert.False(_f.Balls.Log.Contains(LogLevel.Info, "All holes filled!"));
        Assert.Equal(0, _f.Cameras.LevelEndCam.Priority);

        _f.Collect(holes[2].formBallTrigger, 2, Enums.LevelColor.LevelColor1);
        RunSeconds(2.52f); // the third hole announces itself
        Assert.True(_f.Balls.Log.Contains(LogLevel.Info, "All holes filled!"));
        Assert.Equal(20, _f.Cameras.LevelEndCam.Priority);
        Assert.False(_ui.joystickCanvas.GameObject.ActiveSelf);
        Assert.True(_input.OverwriteInput);

        // This reaches 7.92 s after the last collection and the next 0.12 s reaches 8.04 s, so the
        // two checks bracket 2.5 s + 5.5 s = 8 s.
        RunSeconds(5.4f);
        Assert.False(_ui.winUI.ActiveSelf);
        RunSeconds(0.12f);
        Assert.True(_ui.winUI.ActiveSelf);
    }

    [Fact]
    public void The_scoop_is_steered_to_the_exit_point_and_released_after_5_s()
    {
        var (_, holes) = NewForm(1);
        _scoop.Transform.Position = new Vector3(3, 0, -1);
        _f.Collect(holes[0].formBallTrigger, 2, Enums.LevelColor.LevelColor1);
        RunSeconds(2.52f);
        Assert.True(_input.OverwriteInput);
        // From x 3, z -1 the offset (-3, -4) leads to x 0, z -5. World z becomes the stick's y,
        // and dividing by the length 5 gives (-0.6, -0.8).
        Assert.Equal(Vector2.Normalize(new Vector2(-3, -4)), _input.OverwriteInputValue, new Vector2Comparer(1e-4f));

        _scoop.Transform.Position = new Vector3(0.3f, 0, -5.3f); // within 0.5 units
        RunSeconds(Step);
        Assert.Equal(Vector2.Zero, _input.OverwriteInputValue);

        // Arrival has zeroed the steering but not released the input; the release depends on the 5
        // s, even with the scoop moved away again.
        _scoop.Transform.Position = new Vector3(6, 0, 6);
        RunSeconds(4.9f);
        Assert.True(_input.OverwriteInput); // 4.92 s into the drive
        RunSeconds(0.1f);
        Assert.False(_input.OverwriteInput);
        Assert.Equal(Vector2.Zero, _input.OverwriteInputValue);
    }

    [Fact]
    public void A_second_drive_off_steers_the_same_way_and_starts_without_allocating()
    {
        var (form, holes) = NewForm(1);
        _f.Collect(holes[0].formBallTrigger, 2, Enums.LevelColor.LevelColor1);
        // Outlasts the announcement of about 2.5 s plus the 5 s drive, so the first run is over
        // before the second is measured.
        RunSeconds(8f);
        Assert.False(_input.OverwriteInput);

        _scoop.Transform.Position = new Vector3(3, 0, -1);
        var before = GC.GetAllocatedBytesForCurrentThread();
        form.StartDriveOff();
        // Read before the assertions, so nothing they allocate is counted.
        var spent = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(_input.OverwriteInput);
        Assert.Equal(Vector2.Normalize(new Vector2(-3, -4)), _input.OverwriteInputValue, new Vector2Comparer(1e-4f));
        Assert.Equal(0, spent);
        RunSeconds(5.1f);
        Assert.False(_input.OverwriteInput);
    }
}

internal sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
    /// <summary>
    /// Values within the tolerance count as equal but can differ in every bit, so a constant is
    /// what keeps equal values on equal hashes.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}
