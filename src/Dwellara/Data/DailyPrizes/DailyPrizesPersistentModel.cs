namespace Dwellara.Data.DailyPrizes;

/// <summary>The saved progress of the calendar.</summary>
public class DailyPrizesPersistentModel
{
    public DailyPrizesPersistentModel()
    {
    }

    public DailyPrizesPersistentModel(int lastDayClaimedTimestamp, int prizesClaimedCount)
    {
        LastDayClaimedTimestamp = lastDayClaimedTimestamp;
        PrizesClaimedCount = prizesClaimedCount;
    }

    /// <summary>The day number of the last claim; -1 before the first.</summary>
    public int LastDayClaimedTimestamp { get; set; } = -1;

    /// <summary>How many prizes have been claimed, which is also the index of the next one.</summary>
    public int PrizesClaimedCount { get; set; }
}
