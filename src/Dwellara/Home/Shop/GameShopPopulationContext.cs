/*
 * Gives the restock its view of the player's progress by reading the career, house and daily-prize
 * systems on demand. ShopPopulationController asks it while it filters and groups candidates, so
 * progress made between two restocks counts without any refresh here.
 */
using System;
using Dwellara.Game.Careers;
using Dwellara.Game.DailyPrizes;
using Dwellara.Game.GameData;
using Dwellara.Home.Houses;

namespace Dwellara.Home.Shop;

/// <summary>The restock's context from the game: the career's area, the house reached and the daily-prize calendar.</summary>
public sealed class GameShopPopulationContext : IShopPopulationContext
{
    private readonly CareerSystem _careerSystem;
    private readonly HouseSystem _houseSystem;
    private readonly DwellaraDailyPrizeSystem? _dailyPrizes;

    public GameShopPopulationContext(CareerSystem careerSystem, HouseSystem houseSystem, DwellaraDailyPrizeSystem? dailyPrizes = null)
    {
        _careerSystem = careerSystem ?? throw new ArgumentNullException(nameof(careerSystem));
        _houseSystem = houseSystem ?? throw new ArgumentNullException(nameof(houseSystem));
        _dailyPrizes = dailyPrizes;
    }

    /// <summary>
    /// Null until the career system is initialised; the restock then matches no decoration to an
    /// area and fills the stock without area picks.
    /// </summary>
    public string? CurrentAreaId => _careerSystem.IsInitialized ? _careerSystem.AreaId : null;

    public int CurrentHouseIndex => _houseSystem.CurrentHouseIndex;

    public bool IsDailyPrize(string decorationId)
    {
        if (_dailyPrizes is null)
            return false;
        foreach (var prize in _dailyPrizes.GetPrizesList())
        {
            // The type is compared as well as the id, so a prize of another kind that happens to
            // share the id does not block the decoration.
            if (prize.staticModel.prizeType == DwellaraDailyStaticPrizeModel.DecorationType && prize.staticModel.prizeId == decorationId)
                return true;
        }
        return false;
    }
}
