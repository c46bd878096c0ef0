using KORVEN.Core;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.UI;

namespace KORVEN.UI;

/// <summary>Shows on the victory panel the coins the won level paid: the rewards of its form's holes.</summary>
public sealed class UI_VictoryCoins : Component
{
    public Text label = null!;
    public LevelManager levelManager = null!;

    public int ShownCoins { get; private set; }

    protected override void OnEnable()
    {
        var paid = 0;
        if (levelManager.Form is { } form)
            foreach (var hole in form.holes)
                if (hole.HoleClosed) paid += hole.moneyReward;
        ShownCoins = paid;
        label.SetNumber(paid, "+");
    }
}
