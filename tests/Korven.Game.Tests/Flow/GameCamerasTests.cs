/*
 * Puts the Level1 template straight into a bare host, without the game's bootstrap, and reads the
 * player camera's noise gain after timed runs. The constructor runs one frame before a test starts
 * a shake.
 */
using KORVEN.Content;
using KORVEN.Engine.Cameras;
using KORVEN.Engine.Core;

namespace KORVEN.Game.Tests.Flow;

public sealed class GameCamerasTests : IDisposable
{
    private readonly GameHost _host = new();
    private readonly GameCameras _cameras;
    private readonly CameraNoise _noise;

    public GameCamerasTests()
    {
        Assert.True(GameContent.CreateTemplates().TryGet("Level1", out var level));
        _host.Scenes.Persistent.Add(level);
        _cameras = level.GetComponentInChildren<GameCameras>()!;
        _noise = _cameras.PlayerCam.GetComponent<CameraNoise>()!;
        _host.RunFrames(1);
    }

    public void Dispose() => _host.Dispose();

    private float GainAfter(float seconds)
    {
        _host.RunSeconds(seconds);
        return _noise.AmplitudeGain;
    }

    [Fact]
    public void A_shake_during_a_shake_restarts_at_full_strength()
    {
        _cameras.DoPlayerCameraShake();
        Assert.Equal(1f, _noise.AmplitudeGain);
        Assert.True(GainAfter(0.05f) == 1f);
        // This restarts the hold at 0.05 s. The checks then fall 0.083, 0.183 and 0.383 s after
        // the restart: still held, fading, over. Without the restart the first of them would
        // already find the gain below 1.
        _cameras.DoPlayerCameraShake();
        Assert.Equal(1f, GainAfter(0.0833f)); // 0.133 s after the first
        Assert.InRange(GainAfter(0.1f), 0.01f, 0.99f); // fading
        Assert.Equal(0f, GainAfter(0.2f)); // 0.05 + 0.1 + 0.2 s after the first
    }

    [Fact]
    public void With_no_fade_the_gain_drops_right_after_the_hold()
    {
        _cameras.shakeFadeDuration = 0f;
        _cameras.DoPlayerCameraShake();
        Assert.Equal(1f, GainAfter(0.0833f));
        Assert.Equal(0f, GainAfter(0.05f));
    }
}
