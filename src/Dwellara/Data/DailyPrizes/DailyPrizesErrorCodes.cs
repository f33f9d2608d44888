/*
 * ClaimPrize returns the first failed check in numeric order, or OK.
 */
namespace Dwellara.Data.DailyPrizes;

public static class DailyPrizesErrorCodes
{
    public enum eErrorCodes
    {
        OK = 0,
        INCORRECT_DAY = 1,
        NOT_ENOUGH_PRIZES = 2,
        TOO_SOON = 3,
    }
}
