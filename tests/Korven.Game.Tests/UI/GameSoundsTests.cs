/*
 * Runs the game with a recording audio output and checks the list of sounds after coin changes,
 * the victory panel and a press of its button.
 */
using KORVEN.Core;
using KORVEN.Engine.Input;
using KORVEN.Engine.Services;
using KORVEN.Engine.Services.Recording;
using KORVEN.Game.Tests.Core;
using KORVEN.Game.Tests.Flow;
using KORVEN.UI;

namespace KORVEN.Game.Tests.UI;

[Collection(SimpleSaverCollection.Name)]
public sealed class GameSoundsTests : IDisposable
{
    private readonly GameRun _run = new();
    private readonly RecordingAudioOutput _audio = new();

    public GameSoundsTests()
    {
        // Set before Start, so that the recorder is in place when the game begins.
        _run.Host.GetSystem<PlatformServices>().AudioOutput = _audio;
        _run.Start();
        _run.RunUntilPlaying(0);
    }

    public void Dispose() => _run.Dispose();

    [Fact]
    public void Paid_coins_ring_spent_ones_do_not_and_the_victory_panel_plays_a_fanfare_and_its_button_clicks()
    {
        var host = _run.Host;
        SimpleSaver.Instance!.Coins += 50;
        SimpleSaver.Instance.Coins -= 20;
        Assert.Equal(new[] { GameSounds.Coin }, _audio.Sounds);

        host.Scenes.FindObjectOfType<UI_MainUI>()!.ShowWinUI();
        host.RunSeconds(1.5f);
        var input = host.GetSystem<InputSystem>();
        // Press and release are both fed before the frame, so a single frame has to turn them into
        // one click.
        input.FeedKey(Key.Enter, true);
        input.FeedKey(Key.Enter, false);
        host.Frame(1f / 60f);
        Assert.Equal(new[] { GameSounds.Coin, GameSounds.Fanfare, GameSounds.Click }, _audio.Sounds);
    }
}
