using KORVEN.Engine.Input;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.UI;

namespace KORVEN.UI;

/// <summary>
/// Pauses the game: Escape or the gamepad's Start toggles it, and the window losing its focus or
/// being minimised pauses it (coming back leaves it paused, so the player resumes when ready).
/// Paused means time scale 0 (no physics step, tween, routine wait or animation moves) and the card
/// with Resume and Quit shown; resuming restores the time scale that was set before.
/// </summary>
public sealed class UI_PauseMenu : Component
{
    public GameObject pauseCard = null!;
    public Button resumeButton = null!;
    public Button quitButton = null!;

    private float _timeScaleBefore = 1f;
    private InputSystem? _input;

    public bool IsPaused { get; private set; }

    protected override void Awake()
    {
        resumeButton.OnClick.AddListener(Resume);
        quitButton.OnClick.AddListener(() => RequireHost.Quit());
        pauseCard.SetActive(false);
    }

    protected override void Update()
    {
        var input = _input ??= RequireHost.GetSystem<InputSystem>();
        if (input.PausePressed)
        {
            if (IsPaused) Resume();
            else Pause();
        }
        else if (input.WindowWentAway && !IsPaused) Pause();
    }

    public void Pause()
    {
        if (IsPaused) return;
        var time = RequireHost.Time;
        _timeScaleBefore = time.TimeScale;
        time.TimeScale = 0f;
        IsPaused = true;
        pauseCard.SetActive(true);
    }

    public void Resume()
    {
        if (!IsPaused) return;
        RequireHost.Time.TimeScale = _timeScaleBefore;
        IsPaused = false;
        pauseCard.SetActive(false);
    }

}
