using KORVEN.Engine.Storage;

namespace KORVEN.Core;

// What happens to a save after the store has it: the store may write in the background, so its
// outcome is read here once a frame (and right after each save) and told once.
public sealed partial class SimpleSaver
{
    private long _lastSeenSave;
    private IPreferenceStore? _seenStore;

    /// <summary>True from a failed save until a save succeeds; the HUD shows a notice meanwhile.</summary>
    public bool SavesFailing { get; private set; }

    /// <summary>Notified with the new value whenever <see cref="SavesFailing"/> changes.</summary>
    public event Action<bool>? OnSavesFailingChanged;

    protected override void Update() => CheckSaves();

    /// <summary>Saves, waits for the write to finish and tells its outcome; what the program does on its way out.</summary>
    public void SaveAndWait()
    {
        Save();
        Prefs.Flush();
        CheckSaves();
    }

    /// <summary>Tells the outcome of a save that finished since the last look, if any.</summary>
    public void CheckSaves()
    {
        if (Host is null || !_init) return;
        var prefs = Prefs;
        if (!ReferenceEquals(prefs, _seenStore)) (_seenStore, _lastSeenSave) = (prefs, 0);
        var result = prefs.LastSave;
        if (result.Number == _lastSeenSave) return;
        _lastSeenSave = result.Number;
        if (!result.Succeeded) ReportFailure(prefs.Location, result.Failure);
        else if (SavesFailing)
        {
            Log.Info($"Progress is saved again to '{prefs.Location}'.");
            SetFailing(false);
        }
    }

    private void WriteStore(IPreferenceStore prefs)
    {
        try
        {
            prefs.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a store that throws instead of reporting: the same outcome, told the same way
            ReportFailure(prefs.Location, e.Message);
            return;
        }
        CheckSaves();
    }

    private void ReportFailure(string location, string reason)
    {
        Log.Error($"Could not save progress to '{location}': {reason.TrimEnd('.', ' ')}. The game goes on; the next save tries again.");
        SetFailing(true);
    }

    private void SetFailing(bool failing)
    {
        if (SavesFailing == failing) return;
        SavesFailing = failing;
        OnSavesFailingChanged?.Invoke(failing);
    }
}
