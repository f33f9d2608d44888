using Dwellara.Data.DailyPrizes;
using Dwellara.Game.GameData;

namespace Dwellara.Game.DailyPrizes;

/// <summary>One prize of the area's calendar with its game-data row.</summary>
public sealed class DwellaraDailyPrizeModel : DailyPrizeModel
{
    public DwellaraDailyPrizeModel(DwellaraDailyStaticPrizeModel staticModel)
    {
        this.staticModel = staticModel;
        AmountPremiumCurrency = staticModel.premiumAmount;
    }

    public readonly DwellaraDailyStaticPrizeModel staticModel;
}
