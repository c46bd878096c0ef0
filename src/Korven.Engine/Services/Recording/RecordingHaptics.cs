namespace KORVEN.Engine.Services.Recording;

/// <summary>
/// Keeps the patterns played while switched on; requests while off are only counted. Everything is
/// kept; the list starts with room for <see cref="Room"/> patterns and gets that much again at every
/// level change, so play never grows it. A level that plays more still keeps them all.
/// </summary>
public sealed class RecordingHaptics : IHaptics, IKeepsRoom
{
    /// <summary>
    /// A level plays 10-55 patterns with the autopilot (hole entries and the level-end burst); a player
    /// who keeps feeding wrong balls adds up to 10 a second, so this covers well over a minute of that.
    /// </summary>
    public const int Room = 1024;

    public bool Enabled { get; set; } = true;
    public List<HapticPattern> Played { get; } = new(Room);
    public int DroppedWhileOff { get; private set; }

    public void Play(HapticPattern pattern)
    {
        if (Enabled) Played.Add(pattern);
        else DroppedWhileOff++;
    }

    void IKeepsRoom.KeepRoom() => Played.EnsureCapacity(Played.Count + Room);
}
