namespace Dwellara.Game.GameData;

/// <summary>One daily prize: a decoration or a custom part, or money times <see cref="premiumAmount"/> when already owned.</summary>
public class DwellaraDailyStaticPrizeModel
{
    public const string DecorationType = "DECORATION";
    public const string CustomPartType = "CUSTOM_PART";

    public string? id;
    public string? career;
    public string? prizeType;
    public string? prizeId;
    public int premiumAmount;
}
