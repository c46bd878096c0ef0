using KORVEN.Engine.Routines;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.UI;

namespace KORVEN.UI;

/// <summary>
/// A hint graphic next to the joystick, shown once the joystick has been left alone for
/// <see cref="showDelay"/> seconds and hidden as soon as it is touched. No show is scheduled at
/// creation, so the hint keeps the visibility the scene gives it until the first touch.
/// </summary>
public sealed class UI_JoystickFake : Component
{
    public Joystick joystick = null!;
    public GameObject fakeJoystick = null!;
    /// <summary>Seconds of scaled time without a touch before the hint shows.</summary>
    public float showDelay = 2f;

    private bool _fakeActive = true;
    private Routine? _showFakeDelayedRoutine;

    protected override void Update()
    {
        if (joystick.Held)
        {
            if (_fakeActive) HideFake();
        }
        else if (!_fakeActive) ShowFake();
    }

    private void ShowFake()
    {
        _fakeActive = true;
        _showFakeDelayedRoutine = StartRoutine(E_ShowFakeDelayed());
    }

    private void HideFake()
    {
        _fakeActive = false;
        if (_showFakeDelayedRoutine is not null) StopRoutine(_showFakeDelayedRoutine);
        fakeJoystick.SetActive(false);
    }

    private System.Collections.IEnumerator E_ShowFakeDelayed()
    {
        yield return Wait.Seconds(showDelay);
        fakeJoystick.SetActive(true);
    }

}
