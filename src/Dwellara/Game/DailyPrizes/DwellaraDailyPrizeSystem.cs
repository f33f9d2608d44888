using System;
using Dwellara.Data.Currency;
using Dwellara.Data.DailyPrizes;
using Dwellara.Engine.Logging;
using Dwellara.Game.Careers;
using Dwellara.Game.GameData;
using Dwellara.Game.Ports;
using static Dwellara.Data.DailyPrizes.DailyPrizesErrorCodes;

namespace Dwellara.Game.DailyPrizes;

/// <summary>How a claim of today's prize ended; only <see cref="OK"/> changes anything.</summary>
public enum eDailyPrizeClaim
{
    OK,
    NO_ACCESS,
    NO_PRIZE_LEFT,
    TOO_SOON,
    NO_RECEIVER,
}

/// <summary>
/// The game's daily prizes: the area's calendar, open once the character has been promoted, one prize per UTC day on
/// the server clock; a prize already owned is paid as seconds of the job's offline production.
/// </summary>
public sealed class DwellaraDailyPrizeSystem : DailyPrizesController<DwellaraDailyPrizeModel>
{
    public const int MIN_CAREER_TIER = 1;

    private readonly CareerSystem _careerSystem;
    private readonly ICurrencyController _currencyController;
    private readonly ILog _log;
    private readonly IDecorationGiftReceiver? _decorations;
    private readonly ICustomPartGiftReceiver? _parts;
    private readonly IReceiveGiftPopup? _giftPopup;
    private readonly IDailyPrizeVisuals? _visualController;
    private readonly IGameSaver? _gameSaver;

    public DwellaraDailyPrizeSystem(ILog log, CareerSystem careerSystem, ICurrencyController currencyController,
        IDecorationGiftReceiver? decorations = null, ICustomPartGiftReceiver? parts = null, IReceiveGiftPopup? giftPopup = null,
        IDailyPrizeVisuals? visualController = null, IGameSaver? gameSaver = null) : base(log)
    {
        _log = log;
        _careerSystem = careerSystem ?? throw new ArgumentNullException(nameof(careerSystem));
        _currencyController = currencyController ?? throw new ArgumentNullException(nameof(currencyController));
        _decorations = decorations;
        _parts = parts;
        _giftPopup = giftPopup;
        _visualController = visualController;
        _gameSaver = gameSaver;
    }

    /// <summary>The career is running and the character has been promoted at least once.</summary>
    public bool CanAccessToDailyPrizes() => _careerSystem.IsInitialized && _careerSystem.CurrentTierIndex >= MIN_CAREER_TIER;

    public bool CanClaimDailyPrize() => CanAccessToDailyPrizes() && HasPrizePendingToClaim();

    public void Tick(float deltaTime)
    {
        if (_visualController is null)
            return;
        _visualController.Tick(deltaTime);
        if (!_visualController.ViewActive && CanClaimDailyPrize())
            _visualController.EnterHouse();
    }

    public void StopControllerWalk() => _visualController?.StopWalk();

    public void LeaveHouse() => _visualController?.LeaveHouse();

    /// <summary>
    /// Claims today's prize and hands it out: money for an owned one (its amount × the job's production per second),
    /// else the decoration or the part with the gift popup; then the postman leaves. Refusals change nothing.
    /// </summary>
    public eDailyPrizeClaim ClaimCurrentPrize()
    {
        if (!CanAccessToDailyPrizes())
            return eDailyPrizeClaim.NO_ACCESS;
        GetPrizesList();
        if (GetCurrentPrize() is not { } prize)
            return eDailyPrizeClaim.NO_PRIZE_LEFT;
        if (!HasPrizePendingToClaim())
            return eDailyPrizeClaim.TOO_SOON;
        if (!prize.IsPremiumCurrency && !CanReceive(prize.staticModel))
        {
            _log.Error("#DailyPrize# Nothing can receive the prize " + prize.staticModel.id + "; it was not claimed.");
            return eDailyPrizeClaim.NO_RECEIVER;
        }
        var result = ClaimPrize(prize.Day);
        if (result != eErrorCodes.OK)
            return result == eErrorCodes.TOO_SOON ? eDailyPrizeClaim.TOO_SOON : eDailyPrizeClaim.NO_PRIZE_LEFT;
        var row = prize.staticModel;
        if (prize.IsPremiumCurrency)
        {
            _currencyController.AddMoney(row.premiumAmount * _careerSystem.CalculateJobProductionPerSecond());
        }
        else if (row.prizeType == DwellaraDailyStaticPrizeModel.DecorationType)
        {
            _decorations!.AddDecoration(row.prizeId!);
            _giftPopup?.ShowDecorationGift(row.prizeId!);
        }
        else
        {
            _parts!.GiftCustomPart(row.prizeId!);
            _giftPopup?.ShowCustomPartGift(row.prizeId!);
        }
        _gameSaver?.SaveGameData();
        LeaveHouse();
        return eDailyPrizeClaim.OK;
    }

    private bool CanReceive(DwellaraDailyStaticPrizeModel row) => row.prizeId is not null && row.prizeType switch
    {
        DwellaraDailyStaticPrizeModel.DecorationType => _decorations is not null,
        DwellaraDailyStaticPrizeModel.CustomPartType => _parts is not null,
        _ => false,
    };
}
