/*
 * Turns each pointer's state for the frame into cancel, down, drag and up calls on the control
 * held in _captured. Hit tests read the nodes of the latest walk; handlers may change the tree, so
 * Dispatch marks that walk stale and EnsureWalk redoes it before the next test. A walk must come
 * before RoutePointers, because ownership is checked against its stamp.
 */
using System.Numerics;
using KORVEN.Engine.Input;

namespace KORVEN.Engine.UI;

// Handing presses to controls; each pointer is owned by at most one control from press to release.
public sealed partial class UISystem
{
    private readonly UIControl?[] _captured = new UIControl?[InputSystem.MaxPointers];

    /// <summary>The control that owns a pointer's current press, if any.</summary>
    public UIControl? PressedControl(int pointerId) => _captured[pointerId];

    private void RoutePointers(InputSystem input)
    {
        var pointers = input.Pointers;
        for (var id = 0; id < pointers.Length; id++)
        {
            var p = pointers[id];
            var owner = _captured[id];
            // An older stamp means the latest walk did not reach the owner, for example because
            // its object is inactive.
            if (owner is not null && !(owner.WalkStamp == _walkStamp && owner.IsInteractable))
            {
                _captured[id] = null;
                Dispatch(owner, static (c, id, _, _) => c.OnPointerCancel(id), id, p.Position, false);
            }
            // released and pressed again between two frames: the release came first
            if (p.WentUp && p.IsDown) Release(id, p.Position);
            if (p.WentDown)
            {
                if (_captured[id] is not null) Release(id, p.Position);
                EnsureWalk();
                var hit = HitControl(p.Position);
                if (hit is not null && hit.IsInteractable)
                {
                    _captured[id] = hit;
                    Dispatch(hit, static (c, id, pos, _) => c.OnPointerDown(id, pos), id, p.Position, false);
                }
            }
            if ((p.IsDown || p.WentDown) && _captured[id] is { } dragged)
                Dispatch(dragged, static (c, id, pos, _) => c.OnPointerDrag(id, pos), id, p.Position, false, staleAfter: false);
            // A tap that starts and ends within one frame gets down, drag and up in this single
            // pass.
            if (p.WentUp && !p.IsDown) Release(id, p.Position);
        }
    }

    private void Release(int id, Vector2 position)
    {
        var owner = _captured[id];
        if (owner is null) return;
        // Cleared before the handler runs, so PressedControl already gives null inside
        // OnPointerUp.
        _captured[id] = null;
        EnsureWalk();
        var over = HitControl(position) == owner;
        Dispatch(owner, static (c, id, pos, over) => c.OnPointerUp(id, pos, over), id, position, over);
    }

    /// <summary>
    /// Drags pass staleAfter as false, so holding a pointer does not force another walk.
    /// </summary>
    private void Dispatch(UIControl control, Action<UIControl, int, Vector2, bool> call, int id, Vector2 position, bool flag, bool staleAfter = true)
    {
        try { call(control, id, position, flag); }
        catch (Exception e) { Host.Log.Exception(e, $"Pointer handling of {control}"); }
        if (staleAfter) _walkStale = true;
    }
}
