using System.Numerics;

namespace KORVEN.Engine.Input;

// Mouse and touch pointers.
public sealed partial class InputSystem
{
    /// <summary>The mouse (id 0) and up to ten touches (ids 1 to 10).</summary>
    public const int MaxPointers = 11;

    private readonly RawPointer[] _rawPointers = new RawPointer[MaxPointers];
    private readonly PointerState[] _pointers = CreatePointers();

    private struct RawPointer
    {
        public Vector2 Position;
        public bool Down;
        public bool Known;
        public bool PressedSinceLatch;
        public bool ReleasedSinceLatch;
    }

    /// <summary>Every pointer slot as latched for this frame, indexed by id.</summary>
    public ReadOnlySpan<PointerState> Pointers => _pointers;

    public PointerState GetPointer(int id) => _pointers[PointerIndex(id)];

    /// <summary>The mouse, or a touch, at a screen position; call it for moves as well as presses.</summary>
    public void FeedPointer(int id, Vector2 screenPosition, bool down)
    {
        ref var p = ref _rawPointers[PointerIndex(id)];
        if (down && !p.Down) p.PressedSinceLatch = true;
        if (!down && p.Down) p.ReleasedSinceLatch = true;
        p.Down = down;
        p.Known = true;
        if (!float.IsNaN(screenPosition.X) && !float.IsNaN(screenPosition.Y)) p.Position = screenPosition;
    }

    private void LatchPointers()
    {
        for (var i = 0; i < MaxPointers; i++)
        {
            ref var raw = ref _rawPointers[i];
            _pointers[i] = new PointerState(i, raw.Position, raw.Down, raw.PressedSinceLatch, raw.ReleasedSinceLatch, raw.Known);
            raw.PressedSinceLatch = false;
            raw.ReleasedSinceLatch = false;
        }
    }

    private static PointerState[] CreatePointers()
    {
        var list = new PointerState[MaxPointers];
        for (var i = 0; i < MaxPointers; i++) list[i] = new PointerState(i, Vector2.Zero, false, false, false, false);
        return list;
    }

    private static int PointerIndex(int id)
    {
        if ((uint)id >= MaxPointers)
            throw new ArgumentOutOfRangeException(nameof(id), id, $"Pointer id must be 0 (mouse) or a touch from 1 to {MaxPointers - 1}.");
        return id;
    }
}
