/*
 * Plays level 0 through a GameRun and checks that the joystick hint gives way to the real stick
 * and comes back when the stick is left alone. The constructor leaves the game in play; the test
 * then feeds pointer 0 to the InputSystem and runs frames before each check.
 */
using KORVEN.Engine.Input;
using KORVEN.Engine.UI;
using KORVEN.Game.Tests.Core;
using KORVEN.Game.Tests.Flow;
using KORVEN.UI;

namespace KORVEN.Game.Tests.UI;

[Collection(SimpleSaverCollection.Name)]
public sealed class JoystickHintTests : IDisposable
{
    private readonly GameRun _run = new();

    public JoystickHintTests()
    {
        _run.Start();
        _run.RunUntilPlaying(0);
    }

    public void Dispose() => _run.Dispose();

    [Fact]
    public void The_hint_shows_at_the_start_hides_under_a_press_on_it_and_returns_after_the_idle_delay()
    {
        var host = _run.Host;
        var fake = host.Scenes.FindObjectOfType<UI_JoystickFake>()!;
        var joystick = host.Scenes.FindObjectOfType<Joystick>()!;
        Assert.True(fake.fakeJoystick.ActiveInHierarchy);

        // press right on the hint's knob: the stick beneath takes it
        var knob = host.GetSystem<UISystem>().BuildDrawList().First(d => d.Graphic.GameObject.Name == "Knob").ScreenRect.Center;
        var input = host.GetSystem<InputSystem>();
        input.FeedPointer(0, knob, true);
        host.Frame(1f / 60f);
        Assert.True(joystick.Held);
        Assert.False(fake.fakeJoystick.ActiveInHierarchy);
        // Screen Y grows downwards, so 60 less drags upwards, which the stick must report as
        // positive Y.
        input.FeedPointer(0, knob with { Y = knob.Y - 60 }, true);
        host.RunSeconds(1f);
        Assert.True(joystick.Value.Y > 0.3f);

        input.FeedPointer(0, knob, false);
        // The two checks bracket showDelay: still hidden 0.2 s before it ends, shown again 0.1 s
        // after.
        host.RunSeconds(fake.showDelay - 0.2f);
        Assert.False(fake.fakeJoystick.ActiveInHierarchy);
        host.RunSeconds(0.3f);
        Assert.True(fake.fakeJoystick.ActiveInHierarchy);
    }
}
