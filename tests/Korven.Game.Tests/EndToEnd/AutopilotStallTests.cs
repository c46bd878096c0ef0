/*
 * Halts the scoop and steps the game until the autopilot gives up on a ball, adding up the bytes
 * that the allocation trace charges to the autopilot itself. Tracing is on just while a frame
 * runs, so the reflection in the loop condition stays out of the total.
 */
using KORVEN.Game.Tests.Core;
using KORVEN.Game.Tests.Flow;
using KORVEN.Player;

namespace KORVEN.Game.Tests.EndToEnd;

[Collection(SimpleSaverCollection.Name)]
public sealed class AutopilotStallTests : IDisposable
{
    private readonly GameRun _run = new();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void A_ball_the_scoop_never_gets_is_left_alone_without_allocating()
    {
        _run.Start();
        _run.RunUntilPlaying(0);
        var autopilot = _run.Host.Scenes.FindObjectOfType<Autopilot>(includeInactive: true)!;
        autopilot.Enabled = true;
        _run.Host.RunSeconds(1f);
        // a scoop that cannot move: the autopilot heads for a ball and never gets it
        _run.LevelManager.LevelContainer!.Resolve<PlayerInput>().GetComponent<PlayerMovement>()!.movementSpeed = 0f;

        var trace = _run.Host.AllocationTrace;
        long autopilotBytes = 0;
        // Stops at the first ignored ball, or after chaseSeconds plus one second at 60 frames a
        // second. An autopilot that keeps chasing therefore fails at Assert.Single instead of
        // looping forever.
        for (var i = 0; i < (int)((autopilot.chaseSeconds + 1f) * 60f) && Ignored(autopilot).Count == 0; i++)
        {
            trace.Clear();
            trace.Enabled = true;
            _run.Host.Frame(1f / 60f);
            trace.Enabled = false;
            for (var k = 0; k < trace.Count; k++)
                if (ReferenceEquals(trace[k].Owner, autopilot)) autopilotBytes += trace[k].Bytes;
        }

        Assert.Single(Ignored(autopilot));
        Assert.Equal(0, autopilotBytes);
    }

    // the balls it leaves alone for a while
    private static System.Collections.ICollection Ignored(Autopilot autopilot) => (System.Collections.ICollection)typeof(Autopilot)
        .GetField("_ignoredUntil", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(autopilot)!;
}
