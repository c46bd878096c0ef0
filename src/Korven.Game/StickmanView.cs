using System.Numerics;
using KORVEN.Engine.SceneGraph;
using KORVEN.Player;

namespace KORVEN;

/// <summary>
/// The stickman's look for a speed level: 1 to B a pair of boots, B + 1 to B + W the hoverboard with a
/// pair of wheels and the stickman lifted onto it (B boots pairs, W wheel pairs). Past the last wheel
/// pair the last one stays, with a warning. Once on the board he stays there for the level.
/// </summary>
public sealed class StickmanView : Component
{
    /// <summary>Where the body stands on the board.</summary>
    public static readonly Vector3 BodyOnBoard = new(0f, 0.305f, 0f);

    public PlayerMoveAnimation playerMoveAnimation = null!;
    public GameObject body = null!;
    public StickmanBoots stickmanBoots = null!;
    public Hoverboard hoverboard = null!;

    // a speed purchase in play changes the look: its log line is made with the stickman, for every look he has
    private NumberedTexts? _levelLines;
    private NumberedTexts LevelLines =>
        _levelLines ??= new NumberedTexts("Setting stickman speed view level ", 0, 1 + stickmanBoots.BootsPairsCount + hoverboard.WheelsPairsCount);

    protected override void Awake() => _ = LevelLines;

    public void SetStickmanUpgradeState(int upgradeLevel)
    {
        Log.Info(LevelLines.For(upgradeLevel));
        if (upgradeLevel <= 0)
        {
            stickmanBoots.RemoveBoots();
            return;
        }
        var b = stickmanBoots.BootsPairsCount;
        if (b >= upgradeLevel)
        {
            stickmanBoots.SelectPair(upgradeLevel - 1);
            return;
        }
        var pair = upgradeLevel - b - 1;
        var w = hoverboard.WheelsPairsCount;
        if (pair >= w && w > 0)
        {
            Log.Warning($"Speed level {upgradeLevel} is beyond the {b} boots and {w} wheel pairs of '{Name}'; the last wheel pair is shown.");
            pair = w - 1;
        }
        playerMoveAnimation.SetOnScooter();
        body.Transform.LocalPosition = BodyOnBoard;
        hoverboard.GameObject.SetActive(true);
        stickmanBoots.RemoveBoots();
        hoverboard.SelectPair(pair);
    }
}
