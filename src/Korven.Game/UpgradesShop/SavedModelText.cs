namespace KORVEN.UpgradesShop;

/// <summary>
/// The saved text of an upgrades model, made again only when the model's numbers changed since the
/// last text: most saves (a hole's reward, a level passed) write the model unchanged. Compares
/// every field <see cref="UpgradesShopModel.ToJson"/> writes.
/// </summary>
public sealed class SavedModelText
{
    private readonly List<int> _done = new();
    private readonly List<List<int>?> _prices = new();
    private bool _hasDone, _hasPrices, _hasModel;
    private string? _text;

    public string Of(UpgradesShopModel? model)
    {
        if (_text is not null && Matches(model)) return _text;
        _text = UpgradesShopModel.ToJson(model);
        Remember(model);
        return _text;
    }

    private bool Matches(UpgradesShopModel? model)
    {
        if (model is null) return !_hasModel;
        if (!_hasModel || (model.UpgradesDone is not null) != _hasDone || (model.Prices is not null) != _hasPrices) return false;
        if (model.UpgradesDone is { } done && !done.SequenceEqual(_done)) return false;
        if (model.Prices is not { } prices) return true;
        if (prices.Count != _prices.Count) return false;
        for (var i = 0; i < prices.Count; i++)
        {
            var list = prices[i];
            // a null list is remembered as null, so it never matches an empty one
            if (list is null ? _prices[i] is not null : _prices[i] is not { } seen || !list.SequenceEqual(seen)) return false;
        }
        return true;
    }

    private void Remember(UpgradesShopModel? model)
    {
        _hasModel = model is not null;
        _hasDone = model?.UpgradesDone is not null;
        _hasPrices = model?.Prices is not null;
        _done.Clear();
        if (model?.UpgradesDone is { } done) _done.AddRange(done);
        _prices.Clear();
        if (model?.Prices is { } prices)
            foreach (var list in prices) _prices.Add(list is null ? null : new List<int>(list));
    }
}
