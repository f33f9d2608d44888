namespace Dwellara.Data.Currency;

/// <summary>Ids of the double statistics that money is mirrored into.</summary>
public static class CurrencyStatisticConstants
{
    public const string ACUMULATED_MONEY = "ACUMULATED_MONEY";
    public const string CURRENT_MONEY = "CURRENT_MONEY";
    public const string MAX_REACH_MONEY = "MAX_REACH_MONEY";
}
