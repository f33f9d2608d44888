using System;
using System.Collections.Generic;
using Dwellara.Data.DailyPrizes;
using Dwellara.Engine.Logging;
using Dwellara.Game.Careers;
using Dwellara.Game.GameData;
using Dwellara.Game.Ports;
using Dwellara.Game.Save;

namespace Dwellara.Game.DailyPrizes;

/// <summary>The current area's prizes, and the progress kept in the working slot.</summary>
public sealed class DwellaraDailyPrizeDataService : IDailyPrizeDataService<DwellaraDailyPrizeModel>
{
    private readonly SlotSystem _slotSystem;
    private readonly DwellaraGameStaticModel _gameStaticModel;
    private readonly CareerSystem _careerSystem;
    private readonly ILog _log;

    public DwellaraDailyPrizeDataService(SlotSystem slotSystem, DwellaraGameStaticModel gameStaticModel, CareerSystem careerSystem, ILog log)
    {
        _slotSystem = slotSystem ?? throw new ArgumentNullException(nameof(slotSystem));
        _gameStaticModel = gameStaticModel ?? throw new ArgumentNullException(nameof(gameStaticModel));
        _careerSystem = careerSystem ?? throw new ArgumentNullException(nameof(careerSystem));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>The area's prizes in day order; an id without a row is reported and left out, so nothing reads a missing row.</summary>
    public List<DwellaraDailyPrizeModel> LoadPrizes()
    {
        var prizes = new List<DwellaraDailyPrizeModel>();
        if (!_careerSystem.IsInitialized || _gameStaticModel.GetDailyPrizesForJob(_careerSystem.AreaId)?.prizes is not { } ids)
            return prizes;
        foreach (var id in ids)
        {
            if (_gameStaticModel.GetDailyPrize(id) is { } row)
                prizes.Add(new DwellaraDailyPrizeModel(row));
            else
                _log.Error("DailyPrize " + id + " not found!");
        }
        return prizes;
    }

    public DailyPrizesPersistentModel LoadProgress()
    {
        var slot = _slotSystem.SlotPersistentModel ?? throw new InvalidOperationException("No slot is loaded for the daily prizes.");
        return slot.dailyPrizes ??= new DailyPrizesPersistentModel();
    }

    public void SaveProgress(DailyPrizesPersistentModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        if (_slotSystem.SlotPersistentModel is { } slot)
            slot.dailyPrizes = model;
    }
}

/// <summary>An owned decoration or part is paid as money; a claimed prize keeps what it was paid as.</summary>
public sealed class DwellaraDailyPrizeChecker : IDailyPrizeChecker<DwellaraDailyPrizeModel>
{
    private readonly IDecorationOwnership _decorations;
    private readonly ICustomPartOwnership _parts;

    /// <param name="decorations">The decoration system; the working slot's decorations when none is bound.</param>
    /// <param name="parts">The customization inventory; the working slot's inventory when none is bound.</param>
    public DwellaraDailyPrizeChecker(SlotSystem slotSystem, IDecorationOwnership? decorations = null, ICustomPartOwnership? parts = null)
    {
        var slot = new SlotOwnership(slotSystem);
        _decorations = decorations ?? slot;
        _parts = parts ?? slot;
    }

    public bool NeedToConvertToPremium(DwellaraDailyPrizeModel prize)
    {
        ArgumentNullException.ThrowIfNull(prize);
        if (prize.Claimed)
            return prize.IsPremiumCurrency;
        var row = prize.staticModel;
        if (row.prizeId is not { } id)
            return false;
        return row.prizeType switch
        {
            DwellaraDailyStaticPrizeModel.DecorationType => _decorations.HasDecoration(id),
            DwellaraDailyStaticPrizeModel.CustomPartType => _parts.IsPartInInventory(id),
            _ => false,
        };
    }
}

/// <summary>
/// The calendar hands nothing out itself: <see cref="DwellaraDailyPrizeSystem.ClaimCurrentPrize"/> gives the prize
/// after a successful claim, so a claim and its hand-out stay one step.
/// </summary>
public sealed class DwellaraDailyPrizeGivePrizeService : IDailyPrizeGivePrizeService<DwellaraDailyPrizeModel>
{
    public void GivePremiumCurrencyToPlayer(int amount)
    {
    }

    public void GivePrizeToPlayer(DwellaraDailyPrizeModel prize)
    {
    }
}
