using KORVEN.Engine.Core;
using KORVEN.Engine.Services;
using KORVEN.Engine.Services.Desktop;

namespace KORVEN.Core;

/// <summary>
/// The platform services the game reports to. The start-up binds one instance in the project
/// context next to the host (the desktop's implementations, or recording fakes in tests); the
/// components that report take it through an injected field.
/// </summary>
public sealed class GameServices
{
    public GameServices(IProgressionAnalytics progressionAnalytics, IEventAnalytics eventAnalytics, IHaptics haptics, ISocialSdk socialSdk)
    {
        ProgressionAnalytics = progressionAnalytics;
        EventAnalytics = eventAnalytics;
        Haptics = haptics;
        SocialSdk = socialSdk;
    }

    /// <summary>The desktop's services: each writes its events to the log and to a file in the data folder.</summary>
    public static GameServices Desktop(GameHost host, Func<IAudioOutput?>? audio = null) => new(
        new DesktopProgressionAnalytics(host),
        new DesktopEventAnalytics(host),
        new DesktopHaptics(host, audio ?? (() => null)),
        new DesktopSocialSdk(host));

    /// <summary>The first analytics service.</summary>
    public IProgressionAnalytics ProgressionAnalytics { get; }

    /// <summary>The second analytics service.</summary>
    public IEventAnalytics EventAnalytics { get; }

    public IHaptics Haptics { get; }
    public ISocialSdk SocialSdk { get; }
}
