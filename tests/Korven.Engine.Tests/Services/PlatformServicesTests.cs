/*
 * Checks who disposes the platform services a game plugs in: PlatformServices owns what its slots
 * hold and disposes a service once no slot holds it any more. Fakes that count their Dispose calls
 * are moved between two slots, replaced, and finally dropped with the host.
 */
using KORVEN.Engine.Core;
using KORVEN.Engine.Services;

namespace KORVEN.Engine.Tests.Services;

public sealed class PlatformServicesTests
{
    private sealed class Fake : IHaptics, IEventAnalytics, IDisposable
    {
        public int Disposed;
        public bool Enabled { get; set; } = true;
        public void Play(HapticPattern pattern) { }
        public void ReportEvent(string name) { }
        public void ReportEvent(string name, string jsonParameters) { }
        public void Dispose() => Disposed++;
    }

    [Fact]
    public void A_service_is_disposed_once_when_it_leaves_its_last_slot_or_the_host_goes()
    {
        var host = new GameHost();
        var services = host.GetSystem<PlatformServices>();
        var both = new Fake();
        var replaced = new Fake();
        var kept = new Fake();

        services.Haptics = replaced;
        services.Haptics = replaced;           // the same one again stays
        Assert.Equal(0, replaced.Disposed);
        services.Haptics = both;
        Assert.Equal(1, replaced.Disposed);

        services.EventAnalytics = both;
        services.Haptics = kept;               // still the event analytics
        Assert.Equal(0, both.Disposed);

        // Pushes kept out of its only slot and leaves both in two slots, so the host must dispose
        // both once, not once per slot.
        services.Haptics = both;
        host.Dispose();
        host.Dispose();
        Assert.Equal(1, both.Disposed);
        Assert.Equal(1, kept.Disposed);
        Assert.Equal(1, replaced.Disposed);
    }
}
