namespace Dwellara.Game.GameData;

/// <summary>The stylist and party rules; <see cref="upgradePrices"/>[level] is the price of the next stylist level.</summary>
public class PartySystemStaticModel
{
    public const string DefaultId = "PARTY_SYSTEM_0";

    public string? id;
    public int maxLevel;
    public float bonusBase;
    public float bonusFactor;
    public int timeBetweenParties;
    public int partyDuration;
    public double[]? upgradePrices;
    public int minTierIndex;
}
