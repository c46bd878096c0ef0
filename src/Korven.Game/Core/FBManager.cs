/*
 * Awake makes the object outlive scene changes and then calls TryInit, which either reports an
 * activation at once or starts the SDK and leaves the report to AtInitialized.
 */
using KORVEN.Engine.Injection;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.Services;

namespace KORVEN.Core;

/// <summary>Starts the social-network SDK once the main scene is created, and reports app activations.</summary>
public sealed class FBManager : Component
{
    public const string Locale = "en_US";

    [Inject] private PlatformServices _services = null!;
    [Inject] private SocialSdkSettings _settings = null!;

    protected override void Awake()
    {
        // Detached first, so the object persists on its own and does not depend on a parent that
        // may go with its scene.
        Transform.SetParent(null);
        RequireHost.Scenes.DontDestroyOnLoad(GameObject);
        TryInit();
    }

    public void TryInit()
    {
        Log.Info("FBManager is trying to initialise the social SDK.");
        var sdk = _services.SocialSdk;
        // An SDK that is already running needs no second Init, and the activation is reported
        // directly.
        if (sdk.IsInitialized)
        {
            sdk.ActivateApp();
            return;
        }
        sdk.Init(_settings.AppId, _settings.ClientToken, Locale,
            new SocialSdkOptions(Cookie: true, Logging: true, Status: true, FrictionlessRequests: true, ParseMarkup: false),
            onInitialized: AtInitialized);
    }

    // without it the first run would never report its activation
    private void AtInitialized()
    {
        // Being called back is not taken as success: the state is read again, and a failed start
        // is only logged.
        if (_services.SocialSdk.IsInitialized) _services.SocialSdk.ActivateApp();
        else Host?.Log.Info("Failed to initialise the social SDK.");
    }
}
