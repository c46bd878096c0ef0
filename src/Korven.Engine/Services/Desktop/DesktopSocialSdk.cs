using KORVEN.Engine.Core;

namespace KORVEN.Engine.Services.Desktop;

/// <summary>
/// Stands in for the social-network SDK: initialisation succeeds at once when an application id and a
/// client token are given; calls go to the log and to social-sdk.jsonl. The client token is never
/// written anywhere, only whether one was given. The desktop never hides the game, so the visibility
/// handler is not called.
/// </summary>
public sealed class DesktopSocialSdk : ISocialSdk, IDisposable
{
    public const string FileName = "social-sdk.jsonl";

    private readonly GameHost _host;
    private readonly ServiceJournal _journal;

    public DesktopSocialSdk(GameHost host)
    {
        _host = host;
        _journal = new ServiceJournal(host, FileName);
    }

    public bool IsInitialized { get; private set; }

    public void Init(string appId, string clientToken, string locale, SocialSdkOptions options,
        Action? onInitialized = null, Action<bool>? onVisibilityChanged = null)
    {
        if (IsInitialized)
        {
            _host.Log.Warning("Social SDK is already initialised; Init was ignored.");
            onInitialized?.Invoke();
            return;
        }
        if (string.IsNullOrWhiteSpace(appId) || string.IsNullOrWhiteSpace(clientToken))
        {
            _host.Log.Error(string.IsNullOrWhiteSpace(appId)
                ? "Social SDK Init needs an application id; the SDK stays uninitialised."
                : $"Social SDK Init for app {appId} needs a client token; the SDK stays uninitialised.");
            onInitialized?.Invoke();
            return;
        }
        IsInitialized = true;
        var w = _journal.Begin("init");
        w.WriteString("appId", appId);
        w.WriteBoolean("clientTokenGiven", true);
        w.WriteString("locale", locale);
        w.WriteStartObject("options");
        w.WriteBoolean("cookie", options.Cookie);
        w.WriteBoolean("logging", options.Logging);
        w.WriteBoolean("status", options.Status);
        w.WriteBoolean("frictionlessRequests", options.FrictionlessRequests);
        w.WriteBoolean("parseMarkup", options.ParseMarkup);
        w.WriteEndObject();
        _journal.End($"Social SDK: initialised for app {appId}, locale {locale}.");
        onInitialized?.Invoke();
    }

    public void ActivateApp()
    {
        if (!IsInitialized)
        {
            _host.Log.Warning("Social SDK ActivateApp was called before Init; ignored.");
            return;
        }
        _journal.Begin("activateApp");
        _journal.End("Social SDK: app activation reported.");
    }

    /// <summary>Closes the service's file; a later call still writes its line, without keeping the file open.</summary>
    public void Dispose() => _journal.Dispose();
}
