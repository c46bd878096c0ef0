using KORVEN.Engine.Core;
using KORVEN.Engine.Services.Desktop;
using KORVEN.Engine.Services.Recording;

namespace KORVEN.Engine.Services;

/// <summary>
/// The vendor services of one host. A new host has the in-memory recording services, so headless runs
/// and tests leave no files behind and can read what the game reported; the window calls
/// <see cref="UseDesktop"/> at start-up to get the desktop ones (a log line and a JSON Lines file
/// per service in <see cref="GameHost.DataFolder"/>).
/// </summary>
public sealed class PlatformServices : HostSystem
{
    private IProgressionAnalytics _progression = new RecordingProgressionAnalytics();
    private IEventAnalytics _events = new RecordingEventAnalytics();
    private IHaptics _haptics = new RecordingHaptics();
    private ISocialSdk _social = new RecordingSocialSdk();

    public PlatformServices(GameHost host) : base(host) { }

    public override int Order => GameHost.SystemOrder.PlatformServices;

    public IProgressionAnalytics ProgressionAnalytics
    {
        get => _progression;
        set => _progression = value ?? throw new ArgumentNullException(nameof(value), "The progression analytics service cannot be removed; set another one.");
    }

    public IEventAnalytics EventAnalytics
    {
        get => _events;
        set => _events = value ?? throw new ArgumentNullException(nameof(value), "The event analytics service cannot be removed; set another one.");
    }

    public IHaptics Haptics
    {
        get => _haptics;
        set => _haptics = value ?? throw new ArgumentNullException(nameof(value), "The haptics service cannot be removed; set another one.");
    }

    public ISocialSdk SocialSdk
    {
        get => _social;
        set => _social = value ?? throw new ArgumentNullException(nameof(value), "The social SDK cannot be removed; set another one.");
    }

    /// <summary>Where desktop haptics and sound effects play; null keeps them silent.</summary>
    public IAudioOutput? AudioOutput { get; set; }

    /// <summary>Plays a named sound effect; silent without an output or a sound of that name.</summary>
    public void PlaySound(string name) => AudioOutput?.PlaySound(name);

    /// <summary>Switches every service to its desktop implementation.</summary>
    public void UseDesktop(IAudioOutput? audioOutput = null)
    {
        AudioOutput = audioOutput;
        _progression = new DesktopProgressionAnalytics(Host);
        _events = new DesktopEventAnalytics(Host);
        _haptics = new DesktopHaptics(Host, () => AudioOutput);
        _social = new DesktopSocialSdk(Host);
    }
}
