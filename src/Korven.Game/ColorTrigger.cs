/*
 * Awake tints the optional marking through MaterialsManager, and each tagged ball that enters is
 * looked up and repainted through BallsManager. Both managers must arrive through Construct before
 * either callback runs.
 */
using KORVEN.Balls;
using KORVEN.Balls.Manager;
using KORVEN.Engine.Physics;
using KORVEN.Engine.Rendering;
using KORVEN.Engine.SceneGraph;

namespace KORVEN;

/// <summary>Repaints every ball that enters in <see cref="color"/>; its ground marking shows that colour.</summary>
public sealed class ColorTrigger : Component
{
    public Enums.LevelColor color;
    public SpriteRenderer? sprite;

    private BallsManager _ballsManager = null!;
    private MaterialsManager _materialsManager = null!;

    public void Construct(BallsManager ballsManager, MaterialsManager materialsManager)
    {
        _ballsManager = ballsManager;
        _materialsManager = materialsManager;
    }

    protected override void Awake()
    {
        // GetColorByColorEnum throws when no level is loaded, so a trigger with a sprite must wake
        // after the level is chosen.
        if (sprite is not null) sprite.Color = _materialsManager.GetColorByColorEnum(color);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(BallTrigger.BallTag)) return;
        _ballsManager.PaintBall(_ballsManager.GetBallC(other.GameObject), color);
    }
}
