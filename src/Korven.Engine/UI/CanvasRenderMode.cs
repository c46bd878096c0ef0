namespace KORVEN.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the scene, laid out to the window; takes presses.</summary>
    ScreenSpace,

    /// <summary>A flat panel in the scene placed by the canvas object's transform (one canvas unit is one local unit); never takes presses.</summary>
    WorldSpace,
}
