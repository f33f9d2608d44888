using System;
using System.Collections.Generic;
using Dwellara.Game.GameData;

namespace Dwellara.Game.Gacha;

/// <summary>A box gacha's row with its prizes built from the three parallel arrays, in order.</summary>
public sealed class BoxGachaDynamicModel
{
    private readonly BoxGachaStaticModel _staticModel;
    private readonly DwellaraGachaPrizeModel[] _gachaPrizes;

    public BoxGachaDynamicModel(BoxGachaStaticModel staticModel)
    {
        _staticModel = staticModel ?? throw new ArgumentNullException(nameof(staticModel));
        var ids = staticModel.prizeIds ?? Array.Empty<string>();
        var weights = staticModel.prizeWeights ?? Array.Empty<float>();
        var types = staticModel.prizeTypes ?? Array.Empty<string>();
        // The game-data check keeps the arrays the same length; a short array ends the list rather than misreading.
        var count = Math.Min(ids.Length, Math.Min(weights.Length, types.Length));
        _gachaPrizes = new DwellaraGachaPrizeModel[count];
        for (var i = 0; i < count; i++)
            _gachaPrizes[i] = new DwellaraGachaPrizeModel(ids[i], weights[i], types[i]);
    }

    public string? Id => _staticModel.id;
    public string? CurrencyId => _staticModel.currencyId;
    public IReadOnlyList<double> Cost => _staticModel.gachaCost ?? Array.Empty<double>();
    public float MultiCostFactor => _staticModel.multiCostFactor;
    public int MultiPrizeCount => _staticModel.multiPrizeCount;

    public List<GachaPrizeModel?> GetPrizeList() => new(_gachaPrizes);

    public DwellaraGachaPrizeModel? GetPrize(string id) => Array.Find(_gachaPrizes, p => p.id == id);
}
