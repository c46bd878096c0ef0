/*
 * Pins down how a hole counts balls, releases bombs, closes, pays and takes its colour. Tests
 * build holes with the fixture and feed them through Collect, whose balls count as clean, or
 * through ManualEnter, whose balls earn nothing towards a bomb. Closing happens within the feeding
 * call, while bomb releases and the payout need simulated time from RunSeconds. The results
 * therefore depend on the order of feeding and running, and on the sum of the waits.
 */
using System.Numerics;
using KORVEN.Engine.Logging;
using KORVEN.Game.Tests.Core;
using BombC = KORVEN.Bomb.Bomb;

namespace KORVEN.Game.Tests.Forms;

[Collection(SimpleSaverCollection.Name)]
public sealed class HoleTests : IDisposable
{
    /// <summary>
    /// The waits in these tests are whole multiples of this step, so each one ends on a frame
    /// boundary.
    /// </summary>
    private const float Step = 0.02f;
    private readonly FormFixture _f = new FormFixture().StartLevel();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The small margin absorbs rounding in the summed steps. Without it, 0.4 s could run 21 frames
    /// instead of 20 when the sum lands just below the limit.
    /// </summary>
    private void RunSeconds(float seconds)
    {
        for (var t = 0f; t < seconds - 1e-4f; t += Step) _f.Host.Frame(Step);
    }

    /// <summary>
    /// Counts bombs parented under the hole, active or not. Bombs made in advance sit elsewhere
    /// under the level root, so they count here only once released.
    /// </summary>
    private int BombsOf(Hole hole) => hole.GameObject.GetComponentsInChildren<BombC>(includeInactive: true).Count;

    [Fact]
    public void The_indicator_grows_by_clean_balls_only_and_stays_empty_without_bombs()
    {
        var hole = _f.AddHole(Enums.LevelColor.LevelColor1, 400);
        var noBombs = _f.AddHole(Enums.LevelColor.LevelColor1, 400, h => h.canSpawnBomb = false, new Vector3(5, 0, 10));
        _f.Collect(hole.formBallTrigger, 20, Enums.LevelColor.LevelColor1);
        _f.Collect(noBombs.formBallTrigger, 20, Enums.LevelColor.LevelColor1);
        RunSeconds(Step);
        // The default threshold is 200 clean balls, so 20 fill a tenth of the indicator.
        Assert.Equal(20f / 200f, hole.holeBombFillIndicator.FillAmount, 5);

        // balls a bomb puts straight into the volume earn nothing
        for (var i = 0; i < 30; i++) hole.formBallTrigger.ManualEnter(_f.Balls.Ball(new Vector3(-50, 1, i), Enums.LevelColor.LevelColor1));
        RunSeconds(Step);
        Assert.Equal(20f / 200f, hole.holeBombFillIndicator.FillAmount, 5);
        Assert.Equal(0f, noBombs.holeBombFillIndicator.FillAmount);

        // Together with the first 20 this makes 220 clean balls, past the threshold of 200 while
        // 180 are still missing. Only canSpawnBomb holds the bomb back, and the second that
        // follows outlasts the release delay.
        _f.Collect(noBombs.formBallTrigger, 200, Enums.LevelColor.LevelColor1);
        RunSeconds(1f);
        Assert.Equal(0, BombsOf(noBombs));
    }

    [Theory]
    [InlineData(84, false)] // 74 missing at the threshold
    [InlineData(85, true)]  // 75 missing
    public void A_bomb_needs_75_missing_balls_and_the_threshold_is_used_up_either_way(int ballsNeeded, bool released)
    {
        var hole = _f.AddHole(Enums.LevelColor.LevelColor1, ballsNeeded, h => h.ballsNeededForBomb = 10);
        _f.Collect(hole.formBallTrigger, 10, Enums.LevelColor.LevelColor1);
        RunSeconds(Step);
        Assert.Equal(0f, hole.holeBombFillIndicator.FillAmount);
        // A refusal is logged when the threshold is judged, not after the release delay.
        Assert.Equal(!released, _f.Balls.Log.Contains(LogLevel.Info, "Bomb not spawned!"));
        // This brings the time since the threshold to 0.42 s; the next wait brings it to 0.62 s,
        // past the delay.
        RunSeconds(0.4f);
        Assert.Equal(0, BombsOf(hole)); // the release waits 0.5 s
        RunSeconds(0.2f);
        Assert.Equal(released ? 1 : 0, BombsOf(hole));
        if (!released) return;
        var bomb = hole.GetComponentInChildren<BombC>()!;
        Assert.Equal(hole.Transform.Position + new Vector3(0, 2, 0), bomb.Transform.Position, VectorAssert.Within(0.3f));
        // The bomb wears the shared ball material itself, not a copy, hence the check by
        // reference.
        Assert.Same(_f.Balls.Materials.GetBallMat(Enums.LevelColor.LevelColor1), bomb.rend.SharedMaterial);
    }

    [Theory]
    [InlineData(100, 10, true, 2)] // thresholds at 10 and 20 clean balls; at 30 only 70 are missing
    [InlineData(85, 10, true, 1)]
    [InlineData(84, 10, true, 0)]
    [InlineData(100, 10, false, 0)]
    [InlineData(6, 200, true, 0)]
    public void The_most_balls_a_hole_takes_are_those_it_needs_and_those_of_every_bomb_it_can_release(int ballsNeeded, int perBomb, bool bombs, int released)
    {
        var hole = _f.AddHole(Enums.LevelColor.LevelColor1, ballsNeeded, h =>
        {
            h.ballsNeededForBomb = perBomb;
            h.canSpawnBomb = bombs;
        });
        // every threshold is judged before the first bomb could go off and put balls into the volume
        for (var collected = perBomb; collected < ballsNeeded; collected += perBomb)
        {
            // The loop stops short of the full need, so the hole stays open: with 100 and 10 it
            // runs nine rounds and collects 90 balls in 0.18 s, well inside the 0.5 s release
            // delay. With 6 and 200 it does not run at all.
            _f.Collect(hole.formBallTrigger, perBomb, Enums.LevelColor.LevelColor1);
            RunSeconds(Step);
        }
        RunSeconds(0.6f);

        Assert.Equal(released, BombsOf(hole));
        // The limit the hole works out must agree with the bombs it really released, so a change
        // to the release rule has to reach both.
        Assert.Equal(ballsNeeded + released * hole.ballsInBomb, hole.MostBallsTaken);
    }

    [Fact]
    public void The_bombs_a_hole_can_release_are_made_asleep_with_it_and_a_release_wakes_one_of_them()
    {
        var hole = _f.AddHole(Enums.LevelColor.LevelColor1, 100, h => h.ballsNeededForBomb = 10);
        // ToList fixes the set before the release. A deferred query would run again later and
        // leave out the released bomb, because it is active by then.
        var ready = _f.Balls.LevelRoot.GetComponentsInChildren<BombC>(includeInactive: true).Where(b => !b.GameObject.ActiveSelf).ToList();
        Assert.Equal(hole.MostBombs, ready.Count);
        Assert.Equal(2, ready.Count);
        Assert.Equal(0, BombsOf(hole));

        _f.Collect(hole.formBallTrigger, 10, Enums.LevelColor.LevelColor1);
        RunSeconds(0.6f);

        var released = Assert.Single(hole.GameObject.GetComponentsInChildren<BombC>(includeInactive: true));
        Assert.Contains(released, ready);
        Assert.True(released.GameObject.ActiveInHierarchy);
        Assert.Equal(hole.Transform.Position + new Vector3(0, 2, 0), released.Transform.Position, VectorAssert.Within(0.3f));
        // Of the two made ready, one is awake under the hole and the other still sleeps.
        Assert.Equal(1, _f.Balls.LevelRoot.GetComponentsInChildren<BombC>(includeInactive: true).Count(b => !b.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_closed_hole_refuses_its_bomb_but_a_pending_one_is_still_released()
    {
        var pending = _f.AddHole(Enums.LevelColor.LevelColor1, 200, h => h.ballsNeededForBomb = 10);
        _f.Collect(pending.formBallTrigger, 10, Enums.LevelColor.LevelColor1);
        // This frame lets the threshold be judged while 190 balls are missing, so the release is
        // already pending when the next balls close the hole.
        RunSeconds(Step);
        _f.Collect(pending.formBallTrigger, 190, Enums.LevelColor.LevelColor1);
        Assert.True(pending.HoleClosed);
        RunSeconds(0.5f);
        // Just one bomb, although the 190 balls ran past many more thresholds: those met a closed
        // hole.
        Assert.Equal(1, BombsOf(pending));

        // The threshold equals the need, so the hundredth ball both reaches it and closes the
        // hole, leaving no balls missing.
        var closed = _f.AddHole(Enums.LevelColor.LevelColor1, 100, h => h.ballsNeededForBomb = 100, new Vector3(5, 0, 10));
        _f.Collect(closed.formBallTrigger, 100, Enums.LevelColor.LevelColor1);
        RunSeconds(1f);
        Assert.Equal(0, BombsOf(closed));
        Assert.True(_f.Balls.Log.Contains(LogLevel.Info, "Bomb not spawned!"));
        Assert.Equal(0f, closed.holeBombFillIndicator.FillAmount);
    }

    [Fact]
    public void A_hole_closes_at_once_and_pays_2_5_s_later_after_its_surplus_balls_burst()
    {
        var hole = _f.AddHole(Enums.LevelColor.LevelColor2, 5, h => h.moneyReward = 30);
        var announced = 0;
        hole.OnHoleClosed += () => announced++;
        var coins = _f.Saver.Coins;
        var surplus = new[] { _f.Balls.Ball(new Vector3(0, 0.3f, 10), Enums.LevelColor.LevelColor2), _f.Balls.Ball(new Vector3(0.4f, 0.3f, 10), Enums.LevelColor.LevelColor2) };
        // These balls enter only the opening, not the collecting volume, so they do not count
        // towards the five and remain as surplus.
        foreach (var ball in surplus) hole.holeBallTrigger.ColliderEntered(ball.GO);

        _f.Collect(hole.formBallTrigger, 5, Enums.LevelColor.LevelColor2);
        Assert.True(hole.HoleClosed);
        Assert.True(hole.holeBallTrigger.HoleClosed);

        // Just short of 2.5 s: the visuals have already shrunk to nothing, but coins, the
        // announcement and the surplus balls must still be untouched.
        RunSeconds(2.4f);
        Assert.Equal(coins, _f.Saver.Coins);
        Assert.Equal(0, announced);
        Assert.Equal(Vector3.Zero, hole.visualsHolder.Transform.LocalScale);
        Assert.All(surplus, b => Assert.True(b.GO.ActiveInHierarchy));

        // Brings the total to 2.52 s, just past the payout.
        RunSeconds(0.12f);
        Assert.Equal(coins + 30, _f.Saver.Coins);
        // The reward must also have reached the stored preferences, not only the saver's own
        // count.
        Assert.Equal(coins + 30, _f.Balls.Host.Preferences.GetInt("Coins"));
        Assert.Equal(1, announced);
        Assert.All(surplus, b => Assert.False(b.GO.ActiveInHierarchy));
        // The fixture put the indicator in TurnOffWhenHoleCloses, which is why it is off here.
        Assert.False(hole.holeBombFillIndicatorGO.ActiveSelf);
    }

    [Theory]
    [InlineData(1, Enums.LevelColor.LevelColor2, null)]
    [InlineData(2, Enums.LevelColor.LevelColor2, "holeRendererColorMaterialID 2")]
    [InlineData(1, Enums.LevelColor.LevelColor5, "colour LevelColor5")]
    public void A_hole_takes_its_level_colour_or_reports_why_not_and_still_works(int materialId, Enums.LevelColor color, string? error)
    {
        // The fixture's rim has two materials, at index 0 and 1, so a material ID of 2 points past
        // the end.
        var hole = _f.AddHole(color, 3, h => h.holeRendererColorMaterialID = materialId);
        var tinted = hole.holeRenderer.SharedMaterials[1]!;
        if (error is null)
        {
            // The enum's numeric value is the index into LevelColors, and only the second rim
            // material is tinted; the first stays white.
            Assert.Equal(_f.Balls.Level.LevelColors[(int)color], tinted.Color);
            Assert.Equal(KORVEN.Engine.Color.White, hole.holeRenderer.SharedMaterials[0]!.Color);
        }
        else
        {
            Assert.True(_f.Balls.Log.ContainsPart(LogLevel.Error, $"Hole '{hole.Name}'"));
            Assert.True(_f.Balls.Log.ContainsPart(LogLevel.Error, error));
        }
        // the indicator lies flat whatever the hole's own turn
        var euler = hole.holeBombFillIndicatorGO.Transform.EulerAngles;
        Assert.Equal(new Vector3(90, 0, 0), euler, VectorAssert.Within(0.01f));
        // The balls are LevelColor1 while the holes here have other colours, so the volume counts
        // balls whatever their colour.
        _f.Collect(hole.formBallTrigger, 3, Enums.LevelColor.LevelColor1);
        Assert.True(hole.HoleClosed);
    }
}
