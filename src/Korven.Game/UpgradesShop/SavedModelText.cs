namespace KORVEN.UpgradesShop;

/// <summary>
/// The saved text of an upgrades model, made again only when the model's numbers changed since the
/// last text: most saves (a hole's reward, a level passed) write the model unchanged. Compares
/// every field <see cref="UpgradesShopModel.ToJson"/> writes. Texts of purchase states can be made
/// ahead (<see cref="Prepare"/>, as a level loads), so a purchase's save makes none; they hold for
/// the prices they were made with and are dropped when the prices change.
/// </summary>
public sealed class SavedModelText
{
    /// <summary>Texts made ahead that are kept (the latest ones).</summary>
    public const int MaxAhead = 32;

    private readonly List<int> _done = new();
    private readonly List<List<int>?> _prices = new();
    private readonly List<(int[] Done, string Text)> _ahead = new(MaxAhead);
    private bool _hasDone, _hasPrices, _hasModel;
    private string? _text;

    public string Of(UpgradesShopModel? model)
    {
        if (_text is not null && PricesMatch(model))
        {
            if (DoneMatches(model)) return _text;
            if (model!.UpgradesDone is { } done && FindAhead(done) is var i && i >= 0)
            {
                _text = _ahead[i].Text;
                RememberDone(model);
                return _text;
            }
            _text = UpgradesShopModel.ToJson(model);
            RememberDone(model);
            return _text;
        }
        _text = UpgradesShopModel.ToJson(model);
        _ahead.Clear();
        Remember(model);
        return _text;
    }

    /// <summary>Makes the text <paramref name="model"/> will have once its purchases are <paramref name="done"/>, its prices as they are now.</summary>
    public void Prepare(UpgradesShopModel model, IReadOnlyList<int> done)
    {
        Of(model); // the prices the text is made with
        if (model.Prices is null || FindAhead(done) >= 0 || _hasDone && _done.SequenceEqual(done)) return;
        var text = UpgradesShopModel.ToJson(new UpgradesShopModel { UpgradesDone = done.ToList(), Prices = model.Prices });
        if (_ahead.Count == MaxAhead) _ahead.RemoveAt(0);
        _ahead.Add((done.ToArray(), text));
    }

    private int FindAhead(IReadOnlyList<int> done)
    {
        for (var i = 0; i < _ahead.Count; i++)
        {
            var ahead = _ahead[i].Done;
            if (ahead.Length != done.Count) continue;
            var same = true;
            for (var k = 0; k < ahead.Length && same; k++) same = ahead[k] == done[k];
            if (same) return i;
        }
        return -1;
    }

    private bool PricesMatch(UpgradesShopModel? model)
    {
        if (model is null) return !_hasModel;
        if (!_hasModel || (model.Prices is not null) != _hasPrices) return false;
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

    private bool DoneMatches(UpgradesShopModel? model)
    {
        if (model is null) return true;
        if ((model.UpgradesDone is not null) != _hasDone) return false;
        return model.UpgradesDone is not { } done || done.SequenceEqual(_done);
    }

    private void Remember(UpgradesShopModel? model)
    {
        _hasModel = model is not null;
        _hasPrices = model?.Prices is not null;
        _prices.Clear();
        if (model?.Prices is { } prices)
            foreach (var list in prices) _prices.Add(list is null ? null : new List<int>(list));
        RememberDone(model);
    }

    private void RememberDone(UpgradesShopModel? model)
    {
        _hasDone = model?.UpgradesDone is not null;
        _done.Clear();
        if (model?.UpgradesDone is { } done) _done.AddRange(done);
    }
}
