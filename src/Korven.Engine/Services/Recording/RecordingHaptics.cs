namespace KORVEN.Engine.Services.Recording;

/// <summary>Keeps the patterns played while switched on; requests while off are only counted.</summary>
public sealed class RecordingHaptics : IHaptics
{
    public bool Enabled { get; set; } = true;
    public List<HapticPattern> Played { get; } = new();
    public int DroppedWhileOff { get; private set; }

    public void Play(HapticPattern pattern)
    {
        if (Enabled) Played.Add(pattern);
        else DroppedWhileOff++;
    }
}
