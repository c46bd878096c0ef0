/*
 * Checks that the recording services take a level's worth of calls without allocating, and lose
 * nothing when a level runs past that. PlayALevel makes the calls, ChangeLevel gives the services
 * the moment to make room again, and TwoLevels adds up the bytes allocated by two such levels. The
 * test then goes on with the same host, so its expected counts build on the two levels already
 * recorded.
 */
using KORVEN.Engine.Core;
using KORVEN.Engine.Services;
using KORVEN.Engine.Services.Recording;

namespace KORVEN.Engine.Tests.Services;

public sealed class RecordingServicesTests
{
    private const string Name = "Completed_level_3";
    private const string Score = "{\"score\":75}";

    // a level's worth of calls at most, to every recording service
    private static void PlayALevel(PlatformServices services)
    {
        for (var i = 0; i < RecordingHaptics.Room; i++) services.Haptics.Play(HapticPattern.LightImpact);
        // Each round reports two events, so half the rounds fill the room. This needs an even
        // Room: with an odd one the integer division would drop a call per level and the total
        // checked in the test would not match.
        for (var i = 0; i < RecordingEventAnalytics.Room / 2; i++)
        {
            services.EventAnalytics.ReportEvent(Name);
            services.EventAnalytics.ReportEvent(Name, Score);
        }
        for (var i = 0; i < RecordingProgressionAnalytics.Room; i++)
        {
            services.ProgressionAnalytics.ProgressionEvent(ProgressionStatus.Complete, Name, i);
            services.ProgressionAnalytics.DesignEvent(Name);
        }
    }

    private static void ChangeLevel(GameHost host)
    {
        host.Scenes.UnloadUnusedAssets();
        host.Frame(1f / 60f);
    }

    // bytes the calls of two levels allocated, the change between them left out
    private static long TwoLevels(GameHost host)
    {
        var services = host.GetSystem<PlatformServices>();
        var before = GC.GetAllocatedBytesForCurrentThread();
        PlayALevel(services);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        ChangeLevel(host);
        before = GC.GetAllocatedBytesForCurrentThread();
        PlayALevel(services);
        return bytes + GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Recording_services_have_room_for_a_level_made_at_each_level_change_and_keep_everything_past_it()
    {
        // A first run on another host takes one-time costs, such as static initialisation, out of
        // the measured run.
        using (var warm = new GameHost()) TwoLevels(warm);
        using var host = new GameHost();

        Assert.Equal(0, TwoLevels(host));

        // a level past the room still keeps every call, in order
        var services = host.GetSystem<PlatformServices>();
        services.Haptics.Play(HapticPattern.Failure);
        for (var i = 0; i < RecordingHaptics.Room; i++) services.Haptics.Play(HapticPattern.Selection);
        services.EventAnalytics.ReportEvent("last");
        var haptics = (RecordingHaptics)services.Haptics;
        // Two levels of Room calls, one Failure, then Room Selections make 3 * Room + 1, which
        // puts the Failure at index 2 * Room.
        Assert.Equal(3 * RecordingHaptics.Room + 1, haptics.Played.Count);
        Assert.Equal(HapticPattern.Failure, haptics.Played[2 * RecordingHaptics.Room]);
        Assert.Equal(HapticPattern.Selection, haptics.Played[^1]);
        var events = ((RecordingEventAnalytics)services.EventAnalytics).Events;
        Assert.Equal(2 * RecordingEventAnalytics.Room + 1, events.Count);
        Assert.Equal(new ReportedEvent(Name, Score), events[1]);
        Assert.Equal(new ReportedEvent("last", null), events[^1]);
        var progression = (RecordingProgressionAnalytics)services.ProgressionAnalytics;
        Assert.Equal(new ProgressionRecord(ProgressionStatus.Complete, Name, RecordingProgressionAnalytics.Room - 1), progression.Progressions[^1]);
        Assert.Equal(2 * RecordingProgressionAnalytics.Room, progression.DesignEvents.Count);
    }
}
