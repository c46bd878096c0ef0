/*
 * Checks how the hoverboard groups its flat wheel list into pairs, shows one pair at a time and
 * spins it. Make builds a board with a chosen number of wheels in a fresh scene; the caller
 * disposes that scene. Wheels 2n and 2n + 1 form pair n, which is why the tests compare i / 2 with
 * the pair's id.
 */
using System.Numerics;
using KORVEN.Engine.Logging;
using KORVEN.Engine.SceneGraph;
using KORVEN.Player;

namespace KORVEN.Game.Tests.Player;

public sealed class HoverboardTests
{
    private static (PlayerTestScene S, Hoverboard Board) Make(int wheelCount)
    {
        var s = new PlayerTestScene();
        var go = s.Scene.CreateObject("Hoverboard");
        var board = go.AddComponent<Hoverboard>();
        for (var i = 0; i < wheelCount; i++) board.wheels.Add(go.CreateChild($"Wheel{i}"));
        return (s, board);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(5, 2)]
    [InlineData(6, 3)]
    public void Pairs_are_whole_pairs_of_wheels(int wheels, int pairs)
    {
        // An odd wheel at the end belongs to no pair: 5 wheels give 2 pairs and 1 wheel gives
        // none.
        var (s, board) = Make(wheels);
        using var _ = s;
        Assert.Equal(pairs, board.WheelsPairsCount);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Selecting_a_pair_shows_only_its_two_wheels(int id)
    {
        var (s, board) = Make(6);
        using var _ = s;
        // For ids 0 and 2 this is the opposite end of the list; for id 1 it is pair 1 itself, so
        // that row covers selecting the shown pair again.
        board.SelectPair(2 - id); // another pair first, which must go away
        board.SelectPair(id);
        for (var i = 0; i < 6; i++) Assert.Equal(i / 2 == id, board.wheels[i].ActiveSelf);
        Assert.True(s.Log.Contains(LogLevel.Info, $"Selecting wheels pair {id}"));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void A_pair_past_the_list_is_refused_and_the_shown_pair_stays(int id)
    {
        var (s, board) = Make(6);
        using var _ = s;
        board.SelectPair(1);
        board.SelectPair(id);
        for (var i = 0; i < 6; i++) Assert.Equal(i / 2 == 1, board.wheels[i].ActiveSelf);
        Assert.True(s.Log.ContainsPart(LogLevel.Error, $"wheels pair {id} but has 3 pairs"));
    }

    [Theory]
    [InlineData(1f, 3.6f)]
    [InlineData(2f, 7.2f)]
    [InlineData(0f, 0f)]
    public void The_selected_wheels_spin_about_their_own_x_axis_with_the_factor(float factor, float degreesPerFrame)
    {
        var (s, board) = Make(4);
        using var _ = s;
        // a tilted wheel: the spin must follow its own axis, not the board's
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        foreach (var w in board.wheels) w.Transform.LocalRotation = tilt;
        board.SelectPair(1);
        board.RotationSpeedMultiplier = factor;
        s.Frame(5);
        // The right-hand factor applies first, so the spin happens in the wheel's own frame before
        // the tilt. With factor 1, five frames add 18 degrees.
        var expected = tilt * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 5 * degreesPerFrame * EulerMath.Deg2Rad);
        for (var i = 0; i < 4; i++)
        {
            var want = i >= 2 ? expected : tilt;
            // A quaternion and its negative are the same rotation, so the sign of the dot product
            // is dropped.
            Assert.True(MathF.Abs(Quaternion.Dot(want, board.wheels[i].Transform.LocalRotation)) > 0.99999f, $"wheel {i}");
        }
    }
}
