namespace KORVEN.Engine.Services;

/// <summary>
/// The social-network SDK. The client token is a secret: implementations never log it or write it
/// anywhere in the clear.
/// </summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>
    /// Initialises the SDK. <paramref name="onInitialized"/> is called when initialisation ends, whether it
    /// succeeded or not (read <see cref="IsInitialized"/>); <paramref name="onVisibilityChanged"/> is told
    /// when the game is hidden (false) or shown again (true).
    /// </summary>
    void Init(string appId, string clientToken, string locale, SocialSdkOptions options,
        Action? onInitialized = null, Action<bool>? onVisibilityChanged = null);

    /// <summary>Reports that the app was opened; ignored before initialisation.</summary>
    void ActivateApp();
}
