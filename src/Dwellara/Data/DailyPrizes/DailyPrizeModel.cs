namespace Dwellara.Data.DailyPrizes;

/// <summary>One prize of the calendar; the game's prize type derives from it and adds its definition.</summary>
public class DailyPrizeModel
{
    public DailyPrizeModel()
    {
    }

    public DailyPrizeModel(int day, bool claimed, bool isPremiumCurrency, int amountPremiumCurrency)
    {
        Day = day;
        Claimed = claimed;
        IsPremiumCurrency = isPremiumCurrency;
        AmountPremiumCurrency = amountPremiumCurrency;
    }

    /// <summary>The prize's place in the list, 0 for the first.</summary>
    public int Day { get; set; } = -1;

    public bool Claimed { get; set; }

    /// <summary>Handed over as premium currency instead of itself.</summary>
    public bool IsPremiumCurrency { get; set; }

    public int AmountPremiumCurrency { get; set; }
}
