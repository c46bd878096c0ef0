using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.Tweens;
using KORVEN.Engine.UI;

namespace KORVEN;

/// <summary>
/// The level's tutorial card: shown from the level start until the player has done what it says (a
/// ball collected by a hole of a colour other than the fresh balls', or by any hole when the form
/// has only fresh-coloured holes), then it fades out; at the level end (every hole closed) it goes at
/// once, whatever happened before.
/// </summary>
public sealed class TutorialCard : Component
{
    public const float LevelEndFade = 0.15f;

    public CanvasGroup group = null!;
    public float fadeDuration = 0.6f;

    private Form? _form;
    private bool _leaving;

    public bool IsLeaving => _leaving;

    protected override void Start() => _form = RequireHost.Scenes.FindObjectOfType<Form>();

    protected override void Update()
    {
        if (_leaving || _form is null || _form.holes.Count == 0) return;
        if (AllClosed(_form)) Leave(LevelEndFade);
        else if (Done(_form)) Leave(fadeDuration);
    }

    private static bool AllClosed(Form form)
    {
        foreach (var hole in form.holes)
            if (!hole.HoleClosed) return false;
        return true;
    }

    private static bool Done(Form form)
    {
        var anyColoured = false;
        foreach (var hole in form.holes)
            if (hole.color != Enums.LevelColor.Unknown)
            {
                anyColoured = true;
                if (hole.formBallTrigger.BallsInTriggerCount > 0) return true;
            }
        if (anyColoured) return false;
        foreach (var hole in form.holes)
            if (hole.formBallTrigger.BallsInTriggerCount > 0) return true;
        return false;
    }

    private void Leave(float duration)
    {
        _leaving = true;
        RequireHost.Tweens().Value(group.Alpha, 0f, duration, _setAlpha)
            .SetTarget(this)
            .OnComplete(_hide);
    }

    // made with the card, so leaving in play makes no delegate
    private readonly Action<float> _setAlpha;
    private readonly Action _hide;

    public TutorialCard()
    {
        _setAlpha = a => group.Alpha = a;
        _hide = () => GameObject.SetActive(false);
    }

    protected override void OnCloned()
    {
        _form = null;
        _leaving = false;
    }
}
