/*
 * Checks how the player input turns the joystick, or an override, into two vectors: the raw value
 * and the move vector, which is scaled to length one if normalising is on. Both are refreshed once
 * per frame, so the tests set a tilt or an override, step a frame and then read. Make wires the
 * input to the scene's joystick through Construct; the last test leaves that call out on purpose.
 */
using System.Numerics;
using KORVEN.Engine.Logging;
using KORVEN.Player;

namespace KORVEN.Game.Tests.Player;

public sealed class PlayerInputTests
{
    private static (PlayerTestScene S, PlayerInput Input) Make(bool normalize)
    {
        var s = new PlayerTestScene();
        var input = s.Scene.CreateObject("Player").AddComponent<PlayerInput>();
        input.normalizeInput = normalize;
        input.Construct(s.Joystick);
        return (s, input);
    }

    // joystick value -> MoveInput with normalisation on; RawMoveInput always keeps the joystick value
    [Theory]
    [InlineData(0.05f, 0f, 1f, 0f)]       // a slight tilt is full length
    [InlineData(0f, -0.2f, 0f, -1f)]
    [InlineData(0.3f, 0.4f, 0.6f, 0.8f)]
    [InlineData(2e-5f, 0f, 1f, 0f)]       // just above the threshold
    [InlineData(1e-5f, 0f, 0f, 0f)]       // at the threshold: centred
    [InlineData(6e-6f, -6e-6f, 0f, 0f)]   // below it
    public void Normalising_scales_to_length_one_above_the_threshold(float x, float y, float mx, float my)
    {
        // The threshold applies to the vector's length: (6e-6, -6e-6) is about 8.5e-6 long and
        // gives zero, while (0.3, 0.4) has length 0.5 and becomes (0.6, 0.8).
        var (s, input) = Make(normalize: true);
        using var _ = s;
        s.Tilt(new Vector2(x, y));
        s.Frame();
        Assert.Equal(new Vector2(x, y), input.RawMoveInput);
        Assert.Equal(mx, input.MoveInput.X, 5);
        Assert.Equal(my, input.MoveInput.Y, 5);
    }

    /// <summary>
    /// The 1e-6 row lies below the threshold used when normalising and must still come through
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(0.3f, -0.4f)]
    [InlineData(1e-6f, 0f)]
    [InlineData(0.5f, 0f)]
    public void Without_normalising_the_move_vector_is_the_raw_value(float x, float y)
    {
        var (s, input) = Make(normalize: false);
        using var _ = s;
        s.Tilt(new Vector2(x, y));
        s.Frame();
        Assert.Equal(new Vector2(x, y), input.RawMoveInput);
        Assert.Equal(input.RawMoveInput, input.MoveInput);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_override_replaces_both_vectors_and_the_joystick_returns_on_the_next_frame(bool normalize)
    {
        var (s, input) = Make(normalize);
        using var _ = s;
        s.Tilt(new Vector2(0.5f, 0f));
        s.Frame();
        Assert.Equal(new Vector2(0.5f, 0f), input.RawMoveInput);

        input.OverwriteInput = true;
        input.OverwriteInputValue = new Vector2(0f, -0.5f);
        Assert.Equal(new Vector2(0.5f, 0f), input.RawMoveInput); // takes effect at the next frame
        s.Frame();
        Assert.Equal(new Vector2(0f, -0.5f), input.RawMoveInput);
        // The override takes the same path as the joystick, so normalising stretches its length of
        // 0.5 to 1 as well.
        Assert.Equal(normalize ? new Vector2(0f, -1f) : new Vector2(0f, -0.5f), input.MoveInput);

        s.Tilt(new Vector2(-0.8f, 0.6f)); // the joystick moves while overridden
        s.Frame(3);
        Assert.Equal(new Vector2(0f, -0.5f), input.RawMoveInput);

        input.OverwriteInputValue = Vector2.Zero;
        input.OverwriteInput = false;
        s.Frame();
        Assert.Equal(new Vector2(-0.8f, 0.6f), input.RawMoveInput);
        // (-0.8, 0.6) already has length one, so the same expectation holds with and without
        // normalising.
        Assert.Equal(new Vector2(-0.8f, 0.6f), input.MoveInput);
    }

    [Fact]
    public void A_player_without_a_joystick_stands_and_says_so_once()
    {
        using var s = new PlayerTestScene();
        var input = s.Scene.CreateObject("Player").AddComponent<PlayerInput>();
        s.Tilt(Vector2.One);
        s.Frame(5);
        Assert.Equal(Vector2.Zero, input.MoveInput);
        // Five frames ran without a joystick, so a single message shows that the error is not
        // repeated per frame.
        Assert.Single(s.Log.Messages(LogLevel.Error), m => m.Contains("no joystick"));
    }
}
