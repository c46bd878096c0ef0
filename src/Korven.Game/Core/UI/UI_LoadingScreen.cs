using System.Collections;
using KORVEN.Core.Settings;
using KORVEN.Engine.Routines;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.UI;

namespace KORVEN.Core.UI;

/// <summary>
/// The full-screen cover of level changes. Opacity moves linearly in scaled time; a fade lasts the
/// configured full duration times the distance still to cover. Starting a fade (or forcing the screen
/// opaque) cuts off the running one, whose completion is then never notified. A zero-length fade
/// completes inside the call that asked for it.
/// </summary>
public sealed class UI_LoadingScreen : Component
{
    // float sums of frame deltas land a hair below the duration; this keeps 18 frames of 1/60 s at 0.3 s
    private const double TimeTolerance = 1e-5;

    public Canvas canvas = null!;
    public CanvasGroup canvasGroup = null!;

    public event Action? OnFadeInDone;
    public event Action? OnFadeOutDone;

    private SO_BasicSettings _basicSettings = null!;
    private Routine? _fadeCoroutine;
    private int _fadeGeneration;

    public void Construct(SO_BasicSettings basicSettings) => _basicSettings = basicSettings;

    public float Alpha => canvasGroup.Alpha;

    public void FadeIn(bool zeroFadeDuration)
    {
        canvas.Enabled = true;
        var dur = zeroFadeDuration ? 0f : (1f - canvasGroup.Alpha) * _basicSettings.LoadingScreenFadeInDuration;
        StopFade();
        StartFade(IE_FadeIn(dur));
    }

    public void ForceFadeIn()
    {
        StopFade();
        canvas.Enabled = true;
        canvasGroup.Alpha = 1f;
        OnFadeInDone?.Invoke();
    }

    public void FadeOut()
    {
        var dur = canvasGroup.Alpha * _basicSettings.LoadingScreenFadeOutDuration;
        StopFade();
        StartFade(IE_FadeOut(dur));
    }

    private void StopFade()
    {
        _fadeGeneration++;
        _fadeCoroutine?.Stop();
        _fadeCoroutine = null;
    }

    private void StartFade(IEnumerator fade)
    {
        // a zero-length fade notifies inside StartRoutine, and a listener may start the next fade
        // there; the handle of that newer fade must not be overwritten by this finished one
        var generation = _fadeGeneration;
        var routine = StartRoutine(fade);
        if (generation == _fadeGeneration) _fadeCoroutine = routine;
    }

    private IEnumerator IE_FadeIn(float dur) => IE_Fade(dur, 1f);

    private IEnumerator IE_FadeOut(float dur) => IE_Fade(dur, 0f);

    private IEnumerator IE_Fade(float dur, float target)
    {
        var start = canvasGroup.Alpha;
        var t = 0.0;
        while (t + TimeTolerance < dur)
        {
            canvasGroup.Alpha = start + Math.Clamp((float)(t / dur), 0f, 1f) * (target - start);
            yield return Wait.Frame;
            t += Time.DeltaTime;
        }
        canvasGroup.Alpha = target;
        if (target == 0f)
        {
            DisableCompletely();
            OnFadeOutDone?.Invoke();
        }
        else
        {
            OnFadeInDone?.Invoke();
        }
    }

    private void DisableCompletely()
    {
        canvas.Enabled = false;
        canvasGroup.Alpha = 0f;
    }
}
