namespace Dwellara.Game.GameData;

/// <summary>A box gacha: parallel prize arrays and a single-draw price by the number of its prizes already owned.</summary>
public class BoxGachaStaticModel
{
    public const string GemsCurrency = "gems";

    public string? id;
    public string? currencyId;
    public string[]? prizeIds;
    public float[]? prizeWeights;
    public string[]? prizeTypes;
    public double[]? gachaCost;
    public int multiPrizeCount;
    public float multiCostFactor;
}
