using System.Collections.Generic;

namespace Dwellara.Data.DailyPrizes;

/// <summary>The daily-prize calendar: one prize per day, in list order.</summary>
public interface IDailyPrizesController<MODEL> where MODEL : DailyPrizeModel
{
    /// <summary>Loads the progress and the prizes.</summary>
    void Initialize();

    /// <summary>The controller's own list, with the claimed and premium flags refreshed.</summary>
    List<MODEL> GetPrizesList();

    /// <summary>Whether a prize waits today: no claim today yet and prizes left.</summary>
    bool HasPrizePendingToClaim();

    DailyPrizesErrorCodes.eErrorCodes ClaimPrize(int day);

    /// <summary>Empties the prize list in place.</summary>
    void Dispose();

    /// <summary>Hands the progress to the data service.</summary>
    void Save();
}
