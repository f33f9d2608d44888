namespace Dwellara.UI;

public static partial class UiNames
{
    public const string DailyPrizesPopup = "DailyPrizesPopup";
    public const string DailyPrizesPopupTitle = DailyPrizesPopup + ".Title";
    /// <summary>A day widget, followed by its day number from 1.</summary>
    public const string DailyPrizesPopupDay = DailyPrizesPopup + ".Day";
    public const string DailyPrizesPopupClaim = DailyPrizesPopup + ".Claim";
    public const string DailyPrizesPopupClose = DailyPrizesPopup + ".Close";
}
