using System.Numerics;

namespace KORVEN.Engine.UI;

/// <summary>Clicks when a press that started on it is released over it, while it is interactable.</summary>
public sealed class Button : UIControl
{
    private UIEvent _onClick = new();

    /// <summary>Listeners added at run time; a clone starts with none.</summary>
    public UIEvent OnClick => _onClick;

    /// <summary>
    /// The main button of its panel: Enter, Space or the gamepad's bottom button click the topmost
    /// shown main button of a visible size (see <see cref="UISystem"/>).
    /// </summary>
    public bool IsMainButton { get; set; }

    /// <summary>A pointer pressed it and has not been released.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Clicks from code, with the same interactable rule as a press; plays the UI's click sound.</summary>
    public void Click()
    {
        if (!IsInteractable) return;
        if (RequireHost.GetSystem<UISystem>().ClickSound is { } sound) RequireHost.GetSystem<Services.PlatformServices>().PlaySound(sound);
        _onClick.Invoke(Log, this);
    }

    protected internal override void OnPointerDown(int pointerId, Vector2 screenPosition) => IsPressed = true;

    protected internal override void OnPointerUp(int pointerId, Vector2 screenPosition, bool overThis)
    {
        IsPressed = false;
        if (overThis) Click();
    }

    protected internal override void OnPointerCancel(int pointerId) => IsPressed = false;

    protected internal override void OnDisable() => IsPressed = false;

}
