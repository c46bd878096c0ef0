namespace KORVEN.Desktop.Ui;

/// <summary>Counts a frame's UI draws the way raylib's batch splits them (see <see cref="UiStats"/>).</summary>
public sealed class UiDrawCounter
{
    public enum Kind { None, Shape, Texture }

    private Kind _open;
    private int _items, _draws, _triangles, _flushes;

    public void Begin()
    {
        _open = Kind.None;
        _items = _draws = _triangles = _flushes = 0;
    }

    /// <summary>One UI element drawn with this many triangles; a kind other than the open draw's starts a draw.</summary>
    public void Add(Kind kind, int triangles)
    {
        if (triangles <= 0) return;
        _items++;
        _triangles += triangles;
        if (_open == kind) return;
        _open = kind;
        _draws++;
    }

    /// <summary>The batch was drawn (a flush): the next element starts a new draw.</summary>
    public void Flush()
    {
        if (_open != Kind.None) _flushes++;
        _open = Kind.None;
    }

    public UiStats Stats => new(_items, _draws, _triangles, _flushes);
}
