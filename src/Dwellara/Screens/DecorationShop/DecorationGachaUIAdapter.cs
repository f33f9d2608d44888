using System;
using System.Collections.Generic;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Localisation;
using Dwellara.Game.Gacha;
using Dwellara.Game.GameData;
using Dwellara.Home.Decorations;
using Dwellara.Home.Shop;
using Dwellara.Kernel.Utils;
using Dwellara.UI.Frame;

namespace Dwellara.Screens.DecorationShop;

/// <summary>
/// The set gacha popup's way to the box gacha: prices with a discount, the prizes and the set a box completes, and the
/// draws, whose prizes end in the gift popup and are marked sold on their stands in the street.
/// </summary>
public sealed class DecorationGachaUIAdapter : IBoxGachaListener
{
    public const string GemsCurrency = BoxGachaStaticModel.GemsCurrency;

    private DwellaraGameStaticModel? _gameData;
    private DecorationSystem? _decorationSystem;
    private DwellaraBoxGachaSystem? _boxGachaSystem;
    private DwellaraUISystem? _uiSystem;
    private ShopSystem? _shopSystem;
    private ICultureProvider? _cultures;
    private ILocalization? _localization;
    private Action? _onBoxGachaSuccess;
    private Action? _onMultiBoxGachaSuccess;

    [Inject]
    public void InjectDependencies(DwellaraGameStaticModel? gameData = null, DecorationSystem? decorationSystem = null,
        DwellaraBoxGachaSystem? boxGachaSystem = null, DwellaraUISystem? uiSystem = null, ShopSystem? shopSystem = null,
        ICultureProvider? cultures = null, ILocalization? localization = null)
    {
        _gameData = gameData;
        _decorationSystem = decorationSystem;
        _boxGachaSystem = boxGachaSystem;
        _uiSystem = uiSystem;
        _shopSystem = shopSystem;
        _cultures = cultures;
        _localization = localization;
    }

    public DecorationSystem? Decorations => _decorationSystem;

    private DwellaraBoxGachaSystem? Boxes => _boxGachaSystem is { IsInitialized: true } boxes ? boxes : null;

    public BoxGachaDynamicModel? GetBoxGacha(string gachaId) => Boxes?.GetBoxGachaDynamicModel(gachaId);

    public bool IsPremium(string gachaId) => GetBoxGacha(gachaId)?.CurrencyId == GemsCurrency;

    public double GetGachaCost(string gachaId, double discount) => (Boxes?.GetBoxGachaCost(gachaId) ?? 0) * (1 - discount);

    public double GetMultiGachaCost(string gachaId, double discount) => (Boxes?.GetMultiBoxGachaCost(gachaId) ?? 0) * (1 - discount);

    public string GetGachaCostFormatted(string gachaId, double discount) => FormatGachaCost(gachaId, GetGachaCost(gachaId, discount));

    public string GetMultiGachaCostFormatted(string gachaId, double discount) => FormatGachaCost(gachaId, GetMultiGachaCost(gachaId, discount));

    /// <summary>
    /// Gems as the whole gems a draw charges ("21"), in short units once large; money rounded up to the whole and
    /// grouped ("1,001").
    /// </summary>
    public string FormatGachaCost(string gachaId, double cost)
    {
        var cultures = _cultures ?? CultureProvider.EnUs;
        if (IsPremium(gachaId))
        {
            double gems = BoxGachaCostController.WholeGems(cost);
            return gems < 10_000 || _localization is null
                ? gems.ToString("N0", cultures.CurrentCulture)
                : gems.ToShortUnit(cultures, _localization, out var unit) + unit;
        }
        return Math.Ceiling(Math.Round(cost, 6)).ToString("N0", cultures.CurrentCulture);
    }

    public bool AreBoxGachaPrizesAvailable(string gachaId, int minAmount) => Boxes?.AreBoxGachaPrizesAvailable(gachaId, minAmount) ?? false;

    /// <summary>The box's prizes that are decorations of the catalogue, in the box's order.</summary>
    public List<DecorationStaticModel> GetPrizesAsStaticModels(string gachaId)
    {
        var list = new List<DecorationStaticModel>();
        if (GetBoxGacha(gachaId) is not { } box || _gameData is null)
            return list;
        foreach (var prize in box.GetPrizeList())
        {
            if (prize?.id is { } id && _gameData.decorations.TryGetValue(id, out var row) && row is not null)
                list.Add(row);
        }
        return list;
    }

    /// <summary>The first set of the game data drawn by this box, as the player's set; none when no set names it.</summary>
    public DecorationSetDynamicModel? GetSetWithGachaAssociated(string gachaId)
    {
        if (_gameData is null || _decorationSystem is null)
            return null;
        foreach (var set in _gameData.decorationSets.Values)
        {
            if (set?.gacha_id == gachaId && _decorationSystem.TryGetSet(set.id, out var model))
                return model;
        }
        return null;
    }

    public void TryUseBoxGacha(string gachaId, double discount, Action? onSuccess)
    {
        _onBoxGachaSuccess = onSuccess;
        if (Boxes is { } boxes)
            boxes.TryUseBoxGacha(gachaId, discount, this);
    }

    public void TryUseMultiBoxGacha(string gachaId, double discount, Action? onSuccess)
    {
        _onMultiBoxGachaSuccess = onSuccess;
        if (Boxes is { } boxes)
            boxes.TryUseMultiBoxGacha(gachaId, discount, this);
    }

    public void OnBoxGachaSuccess(DwellaraGachaPrizeModel prize)
    {
        ArgumentNullException.ThrowIfNull(prize);
        _uiSystem?.ShowReceiveGiftPopup(new[] { Gift(prize) }, null);
        _onBoxGachaSuccess?.Invoke();
    }

    public void OnMultiBoxGachaSuccess(IReadOnlyList<DwellaraGachaPrizeModel> prizes)
    {
        ArgumentNullException.ThrowIfNull(prizes);
        var gifts = new List<GiftData>();
        foreach (var prize in prizes)
            gifts.Add(Gift(prize));
        _uiSystem?.ShowReceiveGiftPopup(gifts, null);
        _onMultiBoxGachaSuccess?.Invoke();
    }

    /// <summary>Nothing to draw, or the payment was refused: nothing was given; the purchases show their own message.</summary>
    public void OnBoxGachaFail()
    {
    }

    // A decoration is marked sold on its stand; a box may also hold clothes, shown as what they are.
    private GiftData Gift(DwellaraGachaPrizeModel prize)
    {
        var id = prize.id ?? "";
        if (prize.prizeType == DwellaraDailyStaticPrizeModel.CustomPartType)
            return GiftData.CustomPart(id);
        _shopSystem?.SetDecorationSold(id);
        return GiftData.Decoration(id);
    }
}
