using KORVEN.Engine.SceneGraph;
using System.Numerics;
using KORVEN.Engine.Input;

namespace KORVEN.Engine.UI;

/// <summary>
/// The on-screen stick. Its rect is the zone that takes presses; the stick appears under the pointer
/// where the press starts and its value is the drag from there, x right and y up, divided by
/// <see cref="Radius"/> and limited to length 1. While no pointer holds it, the arrow keys or WASD
/// (unit length, diagonals included) or else a gamepad's left stick give the value.
/// A value shorter than <see cref="DeadZone"/> reads as zero; longer values pass unchanged, so half a
/// radius reads 0.5. <see cref="Held"/> is true while a pointer holds it or a key or stick moves it.
/// The value is updated in the UI pass right after input, before any frame callback reads it; the
/// stick reads zero while it is disabled, inactive or under a disabled canvas.
/// </summary>
public sealed class Joystick : UIControl
{
    [DesignerSet] private float _deadZone = 0.1f;
    private int _pointerId = -1;
    private Vector2 _pointerOrigin;
    private Vector2 _pointerValue;

    /// <summary>Drag for full deflection, in canvas units.</summary>
    public float Radius { get; set; } = 100f;

    public float DeadZone
    {
        get => _deadZone;
        set => _deadZone = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 0.99f);
    }

    /// <summary>How far the handle travels at full deflection, as a part of <see cref="Radius"/>.</summary>
    public float HandleRange { get; set; } = 1f;

    /// <summary>The base graphic, moved to the press point; a child of the joystick's object.</summary>
    public RectTransform? Background { get; set; }

    /// <summary>The knob, a child of <see cref="Background"/> anchored at its centre.</summary>
    public RectTransform? Handle { get; set; }

    /// <summary>Hide the base while released (a floating stick); otherwise it stays where it was last pressed.</summary>
    public bool HideWhenReleased { get; set; } = true;

    public bool UseKeyboard { get; set; } = true;
    public bool UseGamepad { get; set; } = true;

    public Vector2 Value { get; private set; }
    public bool Held { get; private set; }

    /// <summary>The pointer holding the stick, or -1.</summary>
    public int PointerId => _pointerId;

    /// <summary>Where the current press started, in window pixels.</summary>
    public Vector2 PressScreenPosition => _pointerOrigin;

    protected internal override void OnEnable()
    {
        RequireHost.GetSystem<UISystem>().Register(this);
        if (HideWhenReleased) Background?.GameObject.SetActive(false);
    }

    protected internal override void OnPointerDown(int pointerId, Vector2 screenPosition)
    {
        if (_pointerId >= 0) return; // a second finger on the zone does nothing
        _pointerId = pointerId;
        _pointerOrigin = screenPosition;
        _pointerValue = Vector2.Zero;
        if (Background is { } bg)
        {
            bg.GameObject.SetActive(true);
            bg.SetPivotPosition(bg.ScreenToParentLayout(screenPosition));
        }
    }

    protected internal override void OnPointerDrag(int pointerId, Vector2 screenPosition)
    {
        if (pointerId != _pointerId) return;
        var radiusPixels = Radius * PixelsPerUnit;
        if (radiusPixels <= 0) { _pointerValue = Vector2.Zero; return; }
        var offset = screenPosition - _pointerOrigin;
        _pointerValue = new Vector2(offset.X, -offset.Y) / radiusPixels;
    }

    protected internal override void OnPointerUp(int pointerId, Vector2 screenPosition, bool overThis)
    {
        if (pointerId == _pointerId) Release();
    }

    protected internal override void OnPointerCancel(int pointerId)
    {
        if (pointerId == _pointerId) Release();
    }

    /// <summary>Called by the UI pass every frame for each enabled stick; <paramref name="reachable"/> is false under a disabled canvas.</summary>
    internal void UpdateValue(InputSystem input, bool reachable)
    {
        if (!reachable || !Interactable || !GroupAllowsInteraction)
        {
            if (_pointerId >= 0) Release();
            Value = Vector2.Zero;
            Held = false;
            MoveHandle();
            return;
        }
        Vector2 raw;
        bool held;
        if (_pointerId >= 0)
        {
            raw = _pointerValue;
            held = true;
        }
        else
        {
            if (HideWhenReleased && Background is { GameObject.ActiveSelf: true } bg) bg.GameObject.SetActive(false);
            raw = UseKeyboard ? KeyDirection(input) : Vector2.Zero;
            held = raw != Vector2.Zero;
            if (!held && UseGamepad && input.GamepadConnected)
            {
                raw = input.GamepadLeftStick;
                held = raw.Length() >= _deadZone && raw != Vector2.Zero;
            }
        }
        var length = raw.Length();
        if (length > 1f) raw /= length;
        Value = length < _deadZone || length == 0 ? Vector2.Zero : raw;
        Held = held;
        MoveHandle();
    }

    private static Vector2 KeyDirection(InputSystem input)
    {
        var x = (input.GetKey(Key.Right) || input.GetKey(Key.D) ? 1 : 0) - (input.GetKey(Key.Left) || input.GetKey(Key.A) ? 1 : 0);
        var y = (input.GetKey(Key.Up) || input.GetKey(Key.W) ? 1 : 0) - (input.GetKey(Key.Down) || input.GetKey(Key.S) ? 1 : 0);
        var v = new Vector2(x, y);
        return v == Vector2.Zero ? v : Vector2.Normalize(v);
    }

    private void MoveHandle()
    {
        if (Handle is { } h) h.AnchoredPosition = Value * Radius * HandleRange;
    }

    private void Release()
    {
        _pointerId = -1;
        _pointerValue = Vector2.Zero;
        if (HideWhenReleased) Background?.GameObject.SetActive(false);
    }

    protected internal override void OnDisable()
    {
        if ((Host ?? GameObject.LastHost)?.TryGetSystem<UISystem>(out var ui) == true) ui.Unregister(this);
        _pointerId = -1;
        _pointerValue = Vector2.Zero;
        Value = Vector2.Zero;
        Held = false;
        MoveHandle();
    }

}
