/*
 * Records how far one component has come in its lifecycle and its index in each callback list.
 */
namespace KORVEN.Engine.SceneGraph;

/// <summary>Per-component bookkeeping of the lifecycle; owned by <see cref="Lifecycle"/>.</summary>
internal struct LifecycleState
{
    public bool Injected;
    public bool Awoken;
    public bool Started;
    public bool EnabledCalled;
    public bool Destroyed;
    public bool PendingStart;
    public int UpdateSlot;
    public int FixedSlot;
    public int LateSlot;
    public int GuiSlot;

    /// <summary>
    /// Slots must start at -1, meaning unlisted; a default 0 would pass for the first entry.
    /// </summary>
    public static LifecycleState Fresh => new() { UpdateSlot = -1, FixedSlot = -1, LateSlot = -1, GuiSlot = -1 };
}
