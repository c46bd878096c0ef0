using KORVEN.Content;
using KORVEN.Engine.Core;
using KORVEN.Engine.Input;

namespace KORVEN.Desktop;

/// <summary>
/// The window's side of the developer tools: F7 shows and hides the tuning panel, and the command
/// line can start with it shown or with the rendering benchmark overlay on.
/// </summary>
public static class DeveloperTools
{
    public static void ApplyStartOptions(GameHost host, DesktopOptions options)
    {
        if (options.Tuning) SetTuningShown(host, true);
        if (options.Overlay) ShowOverlay(host);
        if (options.Balls is { } balls) KeepBallsOnField(host, balls);
    }

    /// <summary>Every level's spawner tops the field up to this many balls (not the level's own count), from now on.</summary>
    public static void KeepBallsOnField(GameHost host, int balls)
    {
        void Stock()
        {
            foreach (var spawner in host.Scenes.FindObjectsOfType<KORVEN.Balls.BallsSpawner>(includeInactive: true))
                spawner.minimumBallsOnField = balls;
        }
        if (host.ProjectContainer.TryResolve<KORVEN.Core.LevelsLoader>() is not { } loader)
        {
            host.Log.Warning("--balls: the loaded scene has no level loader; only the current level's spawners are stocked.");
            Stock();
            return;
        }
        loader.OnLevelLoadedAndStarted += _ => Stock();
        Stock();
    }

    private static void ShowOverlay(GameHost host)
    {
        var overlay = host.Scenes.FindObjectOfType<SRPBatcherBenchmark>(includeInactive: true);
        if (overlay is null) host.Log.Warning("--overlay: the loaded scene has no rendering benchmark overlay.");
        else overlay.m_Enable = true;
    }

    /// <summary>Once a window frame, after the host's frame: acts on the keys that frame latched.</summary>
    public static void AfterFrameKeys(GameHost host)
    {
        if (host.GetSystem<InputSystem>().GetKeyDown(Key.F7)) ToggleTuning(host);
    }

    private static void ToggleTuning(GameHost host)
    {
        if (ValuesUIDebugger.For(host) is not { } panel) return;
        ShowToggleButton(panel);
        panel.ToggleActive();
    }

    // the panel's own show/hide button stays hidden until a developer first opens the panel
    private static void ShowToggleButton(ValuesUIDebugger panel) =>
        panel.Transform.Parent?.Find(TuningPanelBuilder.ToggleName)?.GameObject.SetActive(true);

    private static void SetTuningShown(GameHost host, bool shown)
    {
        var panel = ValuesUIDebugger.For(host);
        if (panel is null) host.Log.Warning("--tuning: the loaded scene has no tuning panel.");
        else
        {
            ShowToggleButton(panel);
            if (panel.IsActive != shown) panel.ToggleActive();
        }
    }
}
