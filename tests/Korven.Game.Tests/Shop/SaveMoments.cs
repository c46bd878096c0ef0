using KORVEN.Core;
using KORVEN.Engine.Logging;
using KORVEN.Engine.Services.Recording;

namespace KORVEN.Game.Tests.Shop;

/// <summary>Notes, at each save of the saver, the balance, the model and how many design and custom events were reported, so tests can pin what comes before the save.</summary>
internal sealed class SaveMoments(RecordingProgressionAnalytics progression, RecordingEventAnalytics events) : ILogSink
{
    public readonly List<(int Coins, string Model, int DesignEvents, int Events)> Saves = new();

    public void Write(LogLevel level, string message)
    {
        if (message != "SAVING PREFS" || SimpleSaver.Instance is not { } saver) return;
        Saves.Add((saver.Coins, KORVEN.UpgradesShop.UpgradesShopModel.ToJson(saver.UpgradesShopModel), progression.DesignEvents.Count, events.Events.Count));
    }
}
