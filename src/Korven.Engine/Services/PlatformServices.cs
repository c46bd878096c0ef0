using KORVEN.Engine.Core;
using KORVEN.Engine.Services.Desktop;
using KORVEN.Engine.Services.Recording;

namespace KORVEN.Engine.Services;

/// <summary>
/// The vendor services of one host. A new host has the in-memory recording services, so headless runs
/// and tests leave no files behind and can read what the game reported; the window calls
/// <see cref="UseDesktop"/> at start-up to get the desktop ones (a log line and a JSON Lines file
/// per service in <see cref="GameHost.DataFolder"/>).
/// Ownership (pinned by PlatformServicesTests): the host owns the services it holds. A service that
/// is replaced by another, or still held when the host is disposed, is disposed if it is
/// <see cref="IDisposable"/>, unless it still fills another of the slots. Recording services get
/// their room for the next level when the host releases unused assets, behind the loading screen.
/// </summary>
public sealed class PlatformServices : HostSystem
{
    private IProgressionAnalytics _progression = new RecordingProgressionAnalytics();
    private IEventAnalytics _events = new RecordingEventAnalytics();
    private IHaptics _haptics = new RecordingHaptics();
    private ISocialSdk _social = new RecordingSocialSdk();

    public PlatformServices(GameHost host) : base(host) => host.Scenes.UnusedAssetsReleased += KeepRoom;

    public override int Order => GameHost.SystemOrder.PlatformServices;

    public IProgressionAnalytics ProgressionAnalytics
    {
        get => _progression;
        set => Replace(ref _progression, value ?? throw new ArgumentNullException(nameof(value), "The progression analytics service cannot be removed; set another one."));
    }

    public IEventAnalytics EventAnalytics
    {
        get => _events;
        set => Replace(ref _events, value ?? throw new ArgumentNullException(nameof(value), "The event analytics service cannot be removed; set another one."));
    }

    public IHaptics Haptics
    {
        get => _haptics;
        set => Replace(ref _haptics, value ?? throw new ArgumentNullException(nameof(value), "The haptics service cannot be removed; set another one."));
    }

    public ISocialSdk SocialSdk
    {
        get => _social;
        set => Replace(ref _social, value ?? throw new ArgumentNullException(nameof(value), "The social SDK cannot be removed; set another one."));
    }

    /// <summary>Where desktop haptics and sound effects play; null keeps them silent.</summary>
    public IAudioOutput? AudioOutput { get; set; }

    /// <summary>Plays a named sound effect; silent without an output or a sound of that name.</summary>
    public void PlaySound(string name) => AudioOutput?.PlaySound(name);

    /// <summary>Switches every service to its desktop implementation.</summary>
    public void UseDesktop(IAudioOutput? audioOutput = null)
    {
        AudioOutput = audioOutput;
        ProgressionAnalytics = new DesktopProgressionAnalytics(Host);
        EventAnalytics = new DesktopEventAnalytics(Host);
        Haptics = new DesktopHaptics(Host, () => AudioOutput);
        SocialSdk = new DesktopSocialSdk(Host);
    }

    /// <summary>The host is going away: every service it holds closes what it keeps open.</summary>
    internal void DisposeServices()
    {
        Host.Scenes.UnusedAssetsReleased -= KeepRoom;
        object[] held = { _progression, _events, _haptics, _social };
        for (var i = 0; i < held.Length; i++)
        {
            var first = true;
            for (var j = 0; j < i; j++) first &= !ReferenceEquals(held[j], held[i]);
            if (first) (held[i] as IDisposable)?.Dispose();
        }
    }

    private void Replace<T>(ref T slot, T value) where T : class
    {
        var old = slot;
        slot = value;
        if (ReferenceEquals(old, value) || old is not IDisposable disposable || Holds(old)) return;
        disposable.Dispose();
    }

    private bool Holds(object service) =>
        ReferenceEquals(_progression, service) || ReferenceEquals(_events, service) ||
        ReferenceEquals(_haptics, service) || ReferenceEquals(_social, service);

    private void KeepRoom()
    {
        (_progression as IKeepsRoom)?.KeepRoom();
        (_events as IKeepsRoom)?.KeepRoom();
        (_haptics as IKeepsRoom)?.KeepRoom();
        (_social as IKeepsRoom)?.KeepRoom();
    }
}
