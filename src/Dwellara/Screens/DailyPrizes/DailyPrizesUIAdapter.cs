using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Dwellara.Data.DailyPrizes;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Localisation;
using Dwellara.Engine.Logging;
using Dwellara.Game.Careers;
using Dwellara.Game.DailyPrizes;
using Dwellara.Game.GameData;
using Dwellara.Game.Ports;
using Dwellara.Game.Utils;
using Dwellara.Home.Decorations;
using Dwellara.UI.Frame;

namespace Dwellara.Screens.DailyPrizes;

/// <summary>
/// The daily prizes popup's facade over the calendar. A claim goes to the daily-prize module first; only once it agrees
/// is the prize paid: an owned item as cash (job production per second × its seconds, at the moment of the claim, credited
/// when its trail lands), otherwise the decoration or the part itself. Then the game is saved and the postman leaves.
/// </summary>
public sealed class DailyPrizesUIAdapter
{
    public const string DECORATION_TYPE = DwellaraDailyStaticPrizeModel.DecorationType;
    public const string CUSTOM_PART_TYPE = DwellaraDailyStaticPrizeModel.CustomPartType;

    private readonly DwellaraDailyPrizeSystem _dailyPrizes;
    private readonly CareerSystem _careerSystem;
    private readonly DwellaraGameStaticModel _gameData;
    private readonly ILog _log;
    private readonly DwellaraUISystem? _uiSystem;
    private readonly DecorationSystem? _decorations;
    private readonly IDecorationGiftReceiver? _decorationReceiver;
    private readonly ICustomPartGiftReceiver? _parts;
    private readonly IReceiveGiftPopup? _giftPopup;
    private readonly IGameSaver? _saver;
    private readonly ICultureProvider _cultures;
    private readonly ILocalization? _localization;

    public DailyPrizesUIAdapter(DwellaraDailyPrizeSystem dailyPrizes, CareerSystem careerSystem, DwellaraGameStaticModel gameData, ILog log,
        DwellaraUISystem? uiSystem = null, DecorationSystem? decorations = null, IDecorationGiftReceiver? decorationReceiver = null,
        ICustomPartGiftReceiver? parts = null, IReceiveGiftPopup? giftPopup = null, IGameSaver? saver = null, ICultureProvider? cultures = null,
        ILocalization? localization = null)
    {
        _dailyPrizes = dailyPrizes ?? throw new ArgumentNullException(nameof(dailyPrizes));
        _careerSystem = careerSystem ?? throw new ArgumentNullException(nameof(careerSystem));
        _gameData = gameData ?? throw new ArgumentNullException(nameof(gameData));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _uiSystem = uiSystem;
        _decorations = decorations;
        _decorationReceiver = decorationReceiver ?? decorations;
        _parts = parts;
        _giftPopup = giftPopup;
        _saver = saver;
        _cultures = cultures ?? CultureProvider.EnUs;
        _localization = localization;
    }

    public bool CanAccessToDailyPrizes() => _dailyPrizes.CanAccessToDailyPrizes();

    public bool CanClaimDailyPrize() => _dailyPrizes.CanClaimDailyPrize();

    /// <summary>The calendar with its claimed and cash flags refreshed now.</summary>
    public List<DwellaraDailyPrizeModel> GetPrizesList() => _dailyPrizes.GetPrizesList();

    public DwellaraDailyPrizeModel? GetCurrentPrizeToClaim() => _dailyPrizes.GetCurrentPrize();

    public bool AreThereAnyPrizesLeftToClaim()
    {
        foreach (var prize in _dailyPrizes.GetPrizesList())
        {
            if (!prize.Claimed)
                return true;
        }
        return false;
    }

    /// <summary>Cash worth <paramref name="multiplier"/> seconds of the current job's production.</summary>
    public double GetMoneyPrize(int multiplier) =>
        _careerSystem.IsInitialized ? _careerSystem.CalculateJobProductionPerSecond() * multiplier : 0d;

    public string GetMoneyPrizeFormatted(int multiplier)
    {
        var money = GetMoneyPrize(multiplier);
        return _localization is null ? money.ToString("N0", CultureInfo.InvariantCulture) : money.ToShortUnit(_cultures, _localization);
    }

    /// <summary>
    /// Claims today's prize. A refusal of the module (not yet the day, none left, nothing to receive it) pays nothing and
    /// returns false; <paramref name="onSuccess"/> runs once the prize is paid (after the gift popup, for an item).
    /// </summary>
    public bool ClaimCurrentPrize(Action? onSuccess)
    {
        if (!CanClaimDailyPrize())
            return false;
        _dailyPrizes.GetPrizesList();
        if (GetCurrentPrizeToClaim() is not { } prize)
            return false;
        var row = prize.staticModel;
        // The payment is decided now: an item owned since the popup opened is paid as cash.
        var asMoney = prize.IsPremiumCurrency;
        if (!asMoney && !CanReceive(row))
        {
            _log.Error("#DailyPrize# Nothing can receive the prize " + row.id + "; it was not claimed.");
            return false;
        }
        var result = _dailyPrizes.ClaimPrize(prize.Day);
        if (result != DailyPrizesErrorCodes.eErrorCodes.OK)
        {
            _log.Info("#DailyPrize# The claim of day " + prize.Day + " was refused: " + result);
            return false;
        }
        if (asMoney)
        {
            GiftMoney(row.premiumAmount);
            onSuccess?.Invoke();
        }
        else if (row.prizeType == DECORATION_TYPE)
        {
            GiftDecoration(row.prizeId!, onSuccess);
        }
        else
        {
            GiftCustomPart(row.prizeId!, onSuccess);
        }
        _saver?.SaveGameData();
        _dailyPrizes.LeaveHouse();
        return true;
    }

    /// <summary>The cash flies from the middle of the screen and is credited when it lands (or at once if it cannot fly).</summary>
    public void GiftMoney(int multiplier)
    {
        var money = GetMoneyPrize(multiplier);
        if (_uiSystem?.Effects is { } effects)
            effects.AddMoneyAnimated(money, Vector2.Zero, 0f);
        else
            _log.Error("#DailyPrize# No money effect to pay " + money + " with.");
    }

    public void GiftDecoration(string id, Action? onFinish)
    {
        _decorationReceiver!.AddDecoration(id);
        ShowGift(() => _giftPopup!.ShowDecorationGift(id), onFinish);
    }

    public void GiftCustomPart(string id, Action? onFinish)
    {
        _parts!.GiftCustomPart(id);
        ShowGift(() => _giftPopup!.ShowCustomPartGift(id), onFinish);
    }

    // The gift popup reports no closing of its own here: the popup's refresh and close follow at once.
    private void ShowGift(Action show, Action? onFinish)
    {
        if (_giftPopup is not null)
            show();
        onFinish?.Invoke();
    }

    public DecorationStaticModel? GetDecorationStaticModel(string id) => _gameData.decorations.TryGetValue(id, out var row) ? row : null;

    public CustomPartStaticModel? GetCustomPartStaticModel(string id) => _gameData.customParts.TryGetValue(id, out var row) ? row : null;

    public DecorationSetDynamicModel? GetSetFromDecoration(string id) =>
        _decorations is not null && GetDecorationStaticModel(id) is { set: { } setId } && _decorations.TryGetSet(setId, out var set) ? set : null;

    public bool IsCharacterArea(string? areaId) => areaId is not null && _careerSystem.IsInitialized && _careerSystem.AreaId == areaId;

    public void StopWalk() => _dailyPrizes.StopControllerWalk();

    private bool CanReceive(DwellaraDailyStaticPrizeModel row) => row.prizeId is not null && row.prizeType switch
    {
        DECORATION_TYPE => _decorationReceiver is not null,
        CUSTOM_PART_TYPE => _parts is not null,
        _ => false,
    };
}
