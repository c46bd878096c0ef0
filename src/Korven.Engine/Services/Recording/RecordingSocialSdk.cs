namespace KORVEN.Engine.Services.Recording;

/// <summary>Records calls; Init succeeds (and calls its handler at once) unless <see cref="FailInit"/> is set.</summary>
public sealed class RecordingSocialSdk : ISocialSdk
{
    public bool IsInitialized { get; set; }
    public bool FailInit { get; set; }
    public List<SocialSdkInitCall> InitCalls { get; } = new();
    public int ActivateAppCalls { get; private set; }

    /// <summary>The visibility handler of the last Init, so tests can hide and show the game.</summary>
    public Action<bool>? VisibilityHandler { get; private set; }

    public void Init(string appId, string clientToken, string locale, SocialSdkOptions options,
        Action? onInitialized = null, Action<bool>? onVisibilityChanged = null)
    {
        InitCalls.Add(new SocialSdkInitCall(appId, clientToken, locale, options, onInitialized is not null, onVisibilityChanged is not null));
        VisibilityHandler = onVisibilityChanged;
        if (!FailInit) IsInitialized = true;
        onInitialized?.Invoke();
    }

    public void ActivateApp() => ActivateAppCalls++;
}
