/*
 * Tests the bomb: arming with a delay, going off, feeding balls into its hole's volume, and
 * shrinking until it is destroyed. NewBomb builds a bomb and its hole in a FormFixture whose level
 * is already started. Tests then call PreActivate or Activate and step the host by one physics
 * step per frame, turning delays into frame counts. Medium haptic impacts serve as the count of
 * explosions.
 */
using System.Numerics;
using KORVEN.Engine.Services;
using KORVEN.Game.Tests.Core;
using BombC = KORVEN.Bomb.Bomb;

namespace KORVEN.Game.Tests.Forms;

[Collection(SimpleSaverCollection.Name)]
public sealed class BombTests : IDisposable
{
    private const float Step = 0.02f; // one physics step per frame
    private readonly FormFixture _f = new FormFixture().StartLevel();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Makes a hole that cannot spawn bombs itself, so the one created here is the only one acting
    /// on it. The bomb is parented to the hole, and Init must run before the bomb is armed or set
    /// off.
    /// </summary>
    private (BombC Bomb, Hole Hole) NewBomb(int balls)
    {
        var hole = _f.AddHole(Enums.LevelColor.LevelColor2, 500, h => h.canSpawnBomb = false);
        var go = _f.Balls.Container.InstantiatePrefab(_f.BombTemplate.GameObject, new Vector3(0, 3, 10), Quaternion.Identity, hole.Transform);
        var bomb = go.GetComponent<BombC>()!;
        bomb.Init(balls, Enums.LevelColor.LevelColor2, _f.Spawner, hole.formBallTrigger, _f.Balls.Manager, _f.Balls.Materials, _f.Cameras);
        return (bomb, hole);
    }

    /// <summary>
    /// Covers the whole fixture, not one bomb, so a test that sets off two bombs expects 2.
    /// </summary>
    private int Impacts => _f.Balls.Haptics.TimesOf(HapticPattern.MediumImpact).Length;

    [Fact]
    public void An_armed_bomb_set_off_by_an_instant_volume_explodes_once()
    {
        var (bomb, hole) = NewBomb(3);
        bomb.PreActivate(1.5f);
        bomb.PreActivate(1.5f); // a second arming volume
        _f.Host.Frame(Step);
        bomb.Activate();
        // 120 frames are 2.4 s, well past the 1.5 s armings, so one still pending would have
        // caused a second explosion.
        for (var i = 0; i < 120; i++) _f.Host.Frame(Step);
        Assert.Equal(1, Impacts);
        // Three and not six: the balls were released a single time.
        Assert.Equal(3, hole.formBallTrigger.ManualEnteredBalls);
    }

    /// <summary>
    /// In the first row the ends are 0.5 s and 0.3 s, so it goes off after 0.3 / 0.02 = 15 frames.
    /// In the second the later arming would end at 0.1 + 0.5 = 0.6 s, so the first end at 0.2 s,
    /// frame 10, holds.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 0.3f, 15)]    // a later arming with a sooner end brings it forward
    [InlineData(0.2f, 0.1f, 0.5f, 10)]  // one with a later end changes nothing
    [InlineData(0f, 0f, 0f, 1)]         // no delay: the next frame, never inside the call
    public void Two_armings_set_the_bomb_off_at_the_earlier_end(float first, float after, float second, int frame)
    {
        var (bomb, _) = NewBomb(0);
        var start = _f.Host.Time.FrameCount;
        bomb.PreActivate(first);
        Assert.False(bomb.Activated);
        // The small margin absorbs rounding in the summed steps, so 0.1 s gives five frames and
        // not six.
        for (var t = 0f; t < after - 1e-4f; t += Step) _f.Host.Frame(Step);
        bomb.PreActivate(second);
        while (!bomb.Activated && _f.Host.Time.FrameCount - start < 100) _f.Host.Frame(Step);
        Assert.Equal(frame, _f.Host.Time.FrameCount - start);
        Assert.Equal(1, Impacts);
    }

    [Fact]
    public void A_bomb_without_balls_still_shakes_shrinks_and_goes_1_5_s_later()
    {
        var (bomb, hole) = NewBomb(0);
        var noise = _f.Cameras.playerCam.GetComponent<KORVEN.Engine.Cameras.CameraNoise>()!;
        bomb.Activate();
        Assert.Equal(1f, noise.AmplitudeGain);
        Assert.True(bomb.rb.IsKinematic);
        Assert.Equal(1, Impacts);
        // 0.6 s is enough for the shrink to finish, while the object itself must still exist.
        for (var i = 0; i < 30; i++) _f.Host.Frame(Step);
        Assert.Equal(Vector3.Zero, bomb.Transform.LocalScale);
        Assert.False(bomb.IsDestroyed);
        // Eighty frames in all are 1.6 s, just past the 1.5 s after which it is destroyed.
        for (var i = 0; i < 50; i++) _f.Host.Frame(Step);
        Assert.True(bomb.IsDestroyed);
        Assert.Equal(0, hole.formBallTrigger.BallsInTriggerCount);
    }

    [Fact]
    public void Fifty_balls_enter_the_volume_in_groups_of_1_15_15_15_and_4_one_step_apart()
    {
        var (bomb, hole) = NewBomb(50);
        var volume = hole.formBallTrigger;
        bomb.Activate();
        // Read before any frame runs, so the first ball must enter inside Activate itself. The
        // fifth frame then shows that nothing is added after 50.
        var counts = new List<int> { volume.ManualEnteredBalls };
        for (var i = 0; i < 5; i++)
        {
            _f.Host.Frame(Step);
            counts.Add(volume.ManualEnteredBalls);
        }
        Assert.Equal(new[] { 1, 16, 31, 46, 50, 50 }, counts);
        Assert.Equal(50, volume.BallsInTriggerCount);
        Assert.All(volume.BallsInTrigger, b => Assert.Equal(Enums.LevelColor.LevelColor2, b.CurrentColor));
        // they earn the hole no further bomb
        Assert.Equal(0, volume.BallsInTriggerCount - volume.ManualEnteredBalls);
    }

    [Fact]
    public void Arming_and_setting_off_a_bomb_made_ahead_allocates_nothing()
    {
        // A first bomb goes through its whole life so that one-time allocations on this path are
        // not charged to the measured one.
        var (first, _) = NewBomb(0);
        first.PreActivate(0.1f);
        for (var i = 0; i < 100; i++) _f.Host.Frame(Step);
        Assert.True(first.IsDestroyed);
        var (bomb, _) = NewBomb(0);
        // Room is reserved in the recorder's list, whose growth would otherwise count as an
        // allocation of the bomb.
        _f.Balls.Haptics.Played.Capacity = 64;
        var before = GC.GetAllocatedBytesForCurrentThread();
        bomb.PreActivate(0.1f);
        bomb.PreActivate(0.2f); // a second arming volume
        var armed = GC.GetAllocatedBytesForCurrentThread() - before;
        // Four frames are 0.08 s, one short of the 0.1 s due time, which leaves the explosion
        // alone in the next measurement.
        for (var i = 0; i < 4; i++) _f.Host.Frame(Step);
        Assert.False(bomb.Activated);
        before = GC.GetAllocatedBytesForCurrentThread();
        _f.Host.Frame(Step); // 0.1 s, the first due time: it goes off (shake, shrink, haptic)
        var setOff = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bomb.Activated);
        Assert.Equal(2, Impacts);
        // Checked after both measurements, because building the message allocates.
        Assert.True(armed <= 0 && setOff <= 0, $"armed {armed} B, set off {setOff} B");
    }
}
