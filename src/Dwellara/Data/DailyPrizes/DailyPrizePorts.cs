using System.Collections.Generic;

namespace Dwellara.Data.DailyPrizes;

/// <summary>Where the prizes and the progress come from and go to.</summary>
public interface IDailyPrizeDataService<MODEL> where MODEL : DailyPrizeModel
{
    List<MODEL> LoadPrizes();

    DailyPrizesPersistentModel LoadProgress();

    void SaveProgress(DailyPrizesPersistentModel model);
}

/// <summary>Decides which prizes are handed over as premium currency.</summary>
public interface IDailyPrizeChecker<MODEL> where MODEL : DailyPrizeModel
{
    bool NeedToConvertToPremium(MODEL prize);
}

/// <summary>The day number, one more each day.</summary>
public interface IDailyPrizeTimeService
{
    int GetCurrentDayTimestamp();
}

/// <summary>Hands a claimed prize to the player.</summary>
public interface IDailyPrizeGivePrizeService<MODEL> where MODEL : DailyPrizeModel
{
    void GivePremiumCurrencyToPlayer(int amount);

    void GivePrizeToPlayer(MODEL prize);
}
