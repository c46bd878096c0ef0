using KORVEN.Engine.Cameras;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.Tweens;

namespace KORVEN;

/// <summary>
/// The level's three virtual cameras. Views switch only through priorities: level-end 20 at the
/// level end and 0 at every start, shop 11 inside the shop zone and 0 otherwise, the player camera
/// at its designer-set priority between the two. Also owns the player camera's shake.
/// </summary>
public sealed class GameCameras : Component
{
    public const int LevelEndPriority = 20;
    public const int ShopPriority = 11;
    public const int RestPriority = 0;

    public VirtualCamera playerCam = null!;
    public VirtualCamera levelEndCam = null!;
    public VirtualCamera shopCam = null!;
    public float shakeDuration = 0.1f;
    public float shakeFadeDuration = 0.2f;

    private CameraNoise? _perlin;
    private Sequence? _shakeSeq;
    // made with the cameras, so a bomb's shake in play makes no closure
    private readonly Action<float> _fadeShake;

    public GameCameras() => _fadeShake = FadeShake;

    private void FadeShake(float gain)
    {
        if (_perlin is { } noise) noise.AmplitudeGain = gain;
    }

    public VirtualCamera PlayerCam => playerCam;
    public VirtualCamera LevelEndCam => levelEndCam;
    public VirtualCamera ShopCam => shopCam;

    protected override void Awake()
    {
        _perlin = playerCam.GetComponent<CameraNoise>();
        if (_perlin is null) Log.Warning($"The player camera '{playerCam.Name}' has no CameraNoise; it cannot shake.");
    }

    /// <summary>Starts the shake, or restarts it at full strength.</summary>
    public void DoPlayerCameraShake()
    {
        if (_perlin is null) return;
        _shakeSeq?.Kill();
        var tweens = RequireHost.Tweens();
        var noise = _perlin;
        var seq = tweens.Sequence().SetTarget(noise);
        _shakeSeq = seq;
        noise.AmplitudeGain = 1f;
        seq.AppendInterval(shakeDuration);
        seq.Append(tweens.Value(1f, 0f, shakeFadeDuration, _fadeShake));
    }
}
