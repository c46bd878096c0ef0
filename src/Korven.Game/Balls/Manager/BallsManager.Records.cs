namespace KORVEN.Balls.Manager;

// Records are made ahead, alongside the pool's clones, so tracking a spawned ball allocates nothing
// in play. A record is never reused: hole and form volumes keep listing destroyed balls.
public sealed partial class BallsManager
{
    private readonly Stack<BallC> _spareRecords = new(2048);

    internal int SpareRecordCount => _spareRecords.Count;

    /// <summary>Makes <paramref name="count"/> blank records for balls tracked later.</summary>
    public void PrepareRecords(int count)
    {
        for (var i = 0; i < count; i++) _spareRecords.Push(new BallC());
    }

    /// <summary>Room for <paramref name="balls"/> tracked balls in the registry's lists, so tracking them grows none.</summary>
    public void ReserveTracking(int balls)
    {
        _allTrackedBallsGameObjects.EnsureCapacity(balls);
        _ballsOnField.EnsureCapacity(balls);
        _spareRecords.EnsureCapacity(balls);
        _burst.Reserve(balls);
    }

    private BallC TakeRecord() => _spareRecords.TryPop(out var record) ? record : new BallC();
}
