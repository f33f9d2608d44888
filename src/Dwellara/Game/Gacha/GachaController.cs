/*
 * Draws prizes at random in proportion to their weights. GetPrize and GetPrizes both check the raw
 * list first, let the validation service narrow it, then hand the survivors to GetPrizeInternal,
 * which adds up weights until they reach a random point. The controller keeps no record between
 * calls: what a GetPrizes call has already drawn is known to the service only through the list
 * passed to it.
 */
using System;
using System.Collections.Generic;
using Dwellara.Engine.Logging;
using Dwellara.Shared.Rules;

namespace Dwellara.Game.Gacha;

/// <summary>Weighted draws over the prizes a validation service still allows, with the rules library's random source.</summary>
public sealed class GachaController
{
    /// <summary>Steps of the uniform draw in [0, total]: both ends can come out.</summary>
    public const int DrawSteps = 1 << 24;

    private readonly IGachaPrizeValidationService _validationService;
    private readonly IRulesRandom _random;
    private readonly ILog _log;

    public GachaController(IGachaPrizeValidationService validationService, IRulesRandom random, ILog log)
    {
        _validationService = validationService ?? throw new ArgumentNullException(nameof(validationService));
        _random = random ?? throw new ArgumentNullException(nameof(random));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>One prize among the valid ones; null for an invalid list or when none is valid.</summary>
    public GachaPrizeModel? GetPrize(IReadOnlyList<GachaPrizeModel?>? prizeList)
    {
        if (!IsPrizeListValid(prizeList))
            return null;
        return GetPrizeInternal(GetValidPrizeList(prizeList!, Array.Empty<GachaPrizeModel>()));
    }

    /// <summary>Count different valid prizes, each drawn over those still valid; null when any draw finds none.</summary>
    public List<GachaPrizeModel>? GetPrizes(IReadOnlyList<GachaPrizeModel?>? prizeList, int count)
    {
        if (!IsPrizeListValid(prizeList))
            return null;
        var earned = new List<GachaPrizeModel>();
        for (var i = 0; i < count; i++)
        {
            // The list is filtered again before each draw so that the service can reject what this
            // call has already earned; no other step here keeps a prize from coming up twice.
            var prize = GetPrizeInternal(GetValidPrizeList(prizeList!, earned));
            // Running out midway drops the prizes gathered so far: asking for 3 when only 2 can be
            // drawn gives null, not a list of 2. A count of 0 skips the loop and gives an empty
            // list.
            if (prize is null)
                return null;
            earned.Add(prize);
        }
        return earned;
    }

    /// <summary>
    /// One bad entry refuses the whole list, and only the first is logged. An empty list and a
    /// weight of 0 both pass.
    /// </summary>
    public bool IsPrizeListValid(IReadOnlyList<GachaPrizeModel?>? prizeList)
    {
        if (prizeList is null)
        {
            _log.Error("#GACHA# Prize list is null!");
            return false;
        }
        foreach (var prize in prizeList)
        {
            if (prize is null)
            {
                _log.Error("#GACHA# Prize list contains a null prize!");
                return false;
            }
            if (string.IsNullOrEmpty(prize.id))
            {
                _log.Error("#GACHA# Prize list contains a prize with no id!");
                return false;
            }
            if (prize.weight < 0)
            {
                _log.Error("#GACHA# Prize list contains a prize with negative weight! (" + prize.id + ")");
                return false;
            }
        }
        return true;
    }

    public List<GachaPrizeModel> GetValidPrizeList(IReadOnlyList<GachaPrizeModel?> prizeList, IReadOnlyList<GachaPrizeModel> earnedPrizes)
    {
        ArgumentNullException.ThrowIfNull(prizeList);
        var valid = new List<GachaPrizeModel>();
        foreach (var prize in prizeList)
        {
            if (prize is not null && _validationService.IsPrizeValid(prize, earnedPrizes))
                valid.Add(prize);
        }
        return valid;
    }

    public float CalculateTotalWeight(IReadOnlyList<GachaPrizeModel> prizeList)
    {
        var total = 0f;
        foreach (var prize in prizeList)
            total += prize.weight;
        return total;
    }

    private GachaPrizeModel? GetPrizeInternal(IReadOnlyList<GachaPrizeModel> prizes)
    {
        var total = CalculateTotalWeight(prizes);
        // With weights 1 and 3 the total is 4: a ratio of 0.2 gives r = 0.8 and the first prize, a
        // ratio of 0.5 gives r = 2 and the second.
        var r = total * (_random.Next(DrawSteps + 1) / (float)DrawSteps);
        var sum = 0f;
        foreach (var prize in prizes)
        {
            sum += prize.weight;
            // The sum adds the same weights in the same order as the total, so it ends at that
            // very value, which r does not exceed while the total is finite.
            if (sum >= r)
                return prize;
        }
        // An empty list ends here, for instance when the service has rejected every prize.
        _log.Error("#GACHA# Error getting a random gacha prize.");
        return null;
    }
}
