/*
 * Decides which prizes of a box can still be won and passes a won prize to whichever receiver
 * handles its kind. The draw and the price rest on the same test: GetAlreadyObtainedPrizeCount
 * counts the prizes that IsPrizeValid refuses, and the cost controller uses that count as its
 * price step. Ownership is asked afresh on each check, so a prize added a moment ago already
 * counts.
 */
using System;
using System.Collections.Generic;
using Dwellara.Game.Careers;
using Dwellara.Game.GameData;
using Dwellara.Game.Ports;

namespace Dwellara.Game.Gacha;

/// <summary>A prize is valid while not owned and not drawn in the same call; it is handed to the decorations or the inventory.</summary>
public sealed class BoxGachaPrizesController : IGachaPrizeValidationService
{
    private readonly IDecorationOwnership _decorationSystem;
    private readonly ICustomPartOwnership _customizationInventorySystem;
    private readonly IDecorationGiftReceiver? _decorationReceiver;
    private readonly ICustomPartGiftReceiver? _partReceiver;

    public BoxGachaPrizesController(IDecorationOwnership decorationSystem, ICustomPartOwnership customizationInventorySystem,
        IDecorationGiftReceiver? decorationReceiver, ICustomPartGiftReceiver? partReceiver)
    {
        _decorationSystem = decorationSystem ?? throw new ArgumentNullException(nameof(decorationSystem));
        _customizationInventorySystem = customizationInventorySystem ?? throw new ArgumentNullException(nameof(customizationInventorySystem));
        _decorationReceiver = decorationReceiver;
        _partReceiver = partReceiver;
    }

    public BoxGachaDynamicModel? CurrentGacha { get; private set; }

    public void SetCurrentGacha(BoxGachaDynamicModel? model) => CurrentGacha = model;

    public bool IsPrizeValid(GachaPrizeModel? prize, IReadOnlyList<GachaPrizeModel> earnedPrizes)
    {
        if (prize is not DwellaraGachaPrizeModel typed || typed.id is not { } id)
            return false;
        // Compared by reference, so earnedPrizes must hold the very instances of the box's list;
        // an equal copy would not be recognised as drawn.
        foreach (var earned in earnedPrizes)
        {
            if (ReferenceEquals(earned, prize))
                return false;
        }
        return typed.prizeType switch
        {
            DwellaraDailyStaticPrizeModel.DecorationType => !_decorationSystem.HasDecoration(id),
            DwellaraDailyStaticPrizeModel.CustomPartType => !_customizationInventorySystem.IsPartInInventory(id),
            _ => false,
        };
    }

    /// <summary>Whether the prize's kind has somewhere to go; a draw is refused before payment when not.</summary>
    public bool CanReceive(DwellaraGachaPrizeModel prize) => prize.prizeType switch
    {
        DwellaraDailyStaticPrizeModel.DecorationType => _decorationReceiver is not null,
        DwellaraDailyStaticPrizeModel.CustomPartType => _partReceiver is not null,
        _ => false,
    };

    public bool AddPrizeToInventory(DwellaraGachaPrizeModel prize)
    {
        ArgumentNullException.ThrowIfNull(prize);
        if (prize.id is not { } id || !CanReceive(prize))
            return false;
        // CanReceive has let through only the two known kinds, each with its receiver present, so
        // the else branch can only be a custom part and neither receiver is null here.
        if (prize.prizeType == DwellaraDailyStaticPrizeModel.DecorationType)
            _decorationReceiver!.AddDecoration(id);
        else
            _partReceiver!.GiftCustomPart(id);
        return true;
    }

    /// <summary>Prizes not valid against nothing drawn: owned ones, and those of no known kind.</summary>
    public int GetAlreadyObtainedPrizeCount(IReadOnlyList<GachaPrizeModel?> prizeList)
    {
        var count = 0;
        foreach (var prize in prizeList)
        {
            // With nothing drawn, only kind, id and ownership decide. Of five prizes with two
            // owned and one of an unknown type, the count is 3.
            if (!IsPrizeValid(prize, Array.Empty<GachaPrizeModel>()))
                count++;
        }
        return count;
    }
}
