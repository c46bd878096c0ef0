using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.UI;

namespace KORVEN.UI;

/// <summary>Switches the joystick and the victory panel for the level lifecycle.</summary>
public sealed class UI_MainUI : Component
{
    public GameObject winUI = null!;
    public Canvas joystickCanvas = null!;

    // the victory panel is first shown at a level end, in play; by Start it is built and wired
    protected override void Start() => RequireHost.GetSystem<UISystem>().ReserveTree(winUI);

    public void ToggleShowJoystick(bool active) => joystickCanvas.GameObject.SetActive(active);

    public void ShowWinUI() => winUI.SetActive(true);

    public void ResetAll()
    {
        winUI.SetActive(false);
        ToggleShowJoystick(true);
    }
}
