using KORVEN.Balls.Manager;
using KORVEN.Engine.Animation;
using KORVEN.Engine.Physics;
using KORVEN.Engine.Rendering;
using KORVEN.Engine.SceneGraph;
using KORVEN.Player;

namespace KORVEN.Content.Player;

/// <summary>The parts of a built player that the level and the upgrades wire up.</summary>
public sealed record PlayerTemplate(
    GameObject Root,
    PlayerInput Input,
    PlayerMovement Movement,
    PlayerMoveAnimation Animation,
    Rigidbody ScoopBody,
    SkinnedMeshRenderer ScoopRenderer,
    SkinnedMeshRenderer ScoopCapRenderer,
    SkinnedMeshRenderer ScoopTriggerRenderer,
    ScoopBallTrigger ScoopBallTrigger,
    GameObject Stickman,
    GameObject Body,
    Animator Animator,
    IReadOnlyList<GameObject> Boots,
    Hoverboard Hoverboard,
    GameObject ScoopHandleSmall,
    GameObject ScoopHandleBig,
    PlayerUpgrades Upgrades,
    StickmanView View,
    StickmanBoots BootsView)
{
    /// <summary>The transform the level binds as "ScoopTransform": the scoop body's.</summary>
    public Transform ScoopTransform => ScoopBody.Transform;
}
