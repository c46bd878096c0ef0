using System.Globalization;
using System.Numerics;
using KORVEN.Core;
using KORVEN.Engine.Input;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.Tweens;
using KORVEN.Engine.UI;

namespace KORVEN.UpgradesShop;

/// <summary>
/// The shop panel: one item per upgrade id (in the order of the ids), drawn from the shop model and
/// the coin balance. A press of an item's button, or of the key 1, 2 or 3 while the panel is shown,
/// is raised as <see cref="OnUpgradeButtonPressed"/> with the item's id. Hidden from creation; the items
/// show the state of the last <see cref="UpdateView"/>, which runs on every showing and after every purchase.
/// </summary>
public sealed class UI_UpgradesShop : Component
{
    // made with the panel (a static table would be made at the first shown frame)
    private readonly Key[] _buyKeys = [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6, Key.Digit7, Key.Digit8, Key.Digit9];

    public List<UI_UpgradesShopItem> items = new();
    public Canvas canvas = null!;

    public const float PopStrength = 0.12f;
    public const float PopDuration = 0.35f;

    private UpgradesShopModel? _model;
    private bool _reportedMissingModel;
    private int[] _shownLevels = Array.Empty<int>();

    /// <summary>Raised with the upgrade id of the item whose button was pressed.</summary>
    public event Action<int>? OnUpgradeButtonPressed;

    public bool IsShown => canvas.Enabled;

    protected override void Awake()
    {
        canvas.Enabled = false;
        // cloned buttons start without listeners, so the panel wires its own
        for (var i = 0; i < items.Count; i++)
        {
            var id = i;
            items[i].button.OnClick.AddListener(() => InvokeButtonPressed(id));
        }
    }

    protected override void Update()
    {
        if (!canvas.Enabled) return;
        var input = RequireHost.GetSystem<InputSystem>();
        for (var i = 0; i < items.Count && i < _buyKeys.Length; i++)
            if (input.GetKeyDown(_buyKeys[i])) items[i].button.Click(); // a key buys only what a press could
    }

    public void InvokeButtonPressed(int id) => OnUpgradeButtonPressed?.Invoke(id);

    public void SetModel(UpgradesShopModel model)
    {
        _model = model;
        if (model.Prices is not { } prices) return;
        foreach (var list in prices)
        {
            if (list is null) continue;
            foreach (var price in list) PriceText(price);
            for (var level = 0; level <= list.Count; level++) LevelText(level);
        }
    }

    // every price and level text the model can show, made when it is set: showing the panel or buying makes none
    private readonly Dictionary<int, string> _priceTexts = new();
    private readonly Dictionary<int, string> _levelTexts = new();

    private string PriceText(int price) =>
        _priceTexts.TryGetValue(price, out var text) ? text : _priceTexts[price] = price.ToString(CultureInfo.InvariantCulture) + "$";

    private string LevelText(int level) =>
        _levelTexts.TryGetValue(level, out var text) ? text : _levelTexts[level] = string.Format(CultureInfo.InvariantCulture, "LEVEL {0}", level);

    public void UpdateView()
    {
        if (_model is not { UpgradesDone: { } done, Prices: { } prices })
        {
            if (!_reportedMissingModel) Log.Warning($"Shop panel '{Name}' has no shop model to show yet; its items are left as they are.");
            _reportedMissingModel = true;
            return;
        }
        var coins = SimpleSaver.For(Host)?.Coins ?? 0;
        if (_shownLevels.Length != items.Count) _shownLevels = new int[items.Count];
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (i >= prices.Count || i >= done.Count)
            {
                // an item without an upgrade behind it cannot be bought
                item.SetMaxUpgrades(true);
                item.SetLevel("");
                continue;
            }
            var level = done[i];
            if (level >= prices[i].Count) item.SetMaxUpgrades(true);
            else
            {
                item.SetMaxUpgrades(false);
                var price = prices[i][level];
                item.SetPrice(PriceText(price));
                item.SetInteractable(coins >= price);
            }
            item.SetLevel(LevelText(level));
            // a level bought while the panel is up pops its item
            if (canvas.Enabled && level > _shownLevels[i]) Pop(item.Transform);
            _shownLevels[i] = level;
        }
    }

    private void Pop(Transform item)
    {
        item.DoKill();
        item.LocalScale = Vector3.One;
        RequireHost.Tweens().Sequence().SetTarget(item).Append(item.DoPunchScale(new Vector3(PopStrength), PopDuration, 2, 1f));
    }

    public void ShowUI(bool show)
    {
        if (show) UpdateView();
        canvas.Enabled = show;
    }
}
