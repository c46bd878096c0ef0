/*
 * Checks that values applied from the tuning panel reach a real running game, both the balls
 * already on the field and the settings object in the project container. Sliders are moved first;
 * Set then applies them all at once.
 */
using KORVEN.Balls.Manager;
using KORVEN.Game.Tests.Core;
using KORVEN.Game.Tests.Flow;

namespace KORVEN.Game.Tests.UI;

[Collection(SimpleSaverCollection.Name)]
public sealed class TuningInPlayTests : IDisposable
{
    private readonly GameRun _run = new();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void Applied_values_reach_the_balls_already_in_play_and_the_running_game_keeps_its_panel()
    {
        _run.Start();
        _run.RunUntilPlaying(0);
        var balls = _run.Host.Scenes.FindObjectOfType<BallsManager>()!;
        // Waits for more than ten balls, because Assert.All passes on an empty list and would then
        // prove nothing.
        Assert.True(_run.Host.RunUntil(() => balls.BallOnFieldCount > 10, 600));

        var panel = ValuesUIDebugger.For(_run.Host)!;
        Assert.Equal(18, panel.Sliders.Count);
        Assert.False(panel.IsActive);
        panel.Sliders.Single(r => r.title!.Value == "Field mass").slider!.Value = 4.5f;
        panel.Sliders.Single(r => r.title!.Value == "Field drag").slider!.Value = 0.25f;
        panel.Set();

        Assert.All(balls.BallsOnField, b => Assert.Equal((4.5f, 0.25f), (b.Rigidbody.Mass, b.Rigidbody.Drag)));
        Assert.Equal(4.5f, _run.Host.ProjectContainer.Resolve<KORVEN.Core.Settings.SO_BallsSettings>().FieldMass);
    }
}
