namespace Dwellara.Game.GameData;

/// <summary>The VIP visitor of a house ("VIP_" + house index, "VIP" by default); every array has one entry per reward tier.</summary>
public class VideoCurrencyStaticModel
{
    public const string DefaultId = "VIP";
    public const string HouseIdPrefix = "VIP_";

    public float cashProbability;
    public float[]? probabilities;
    public float[]? minAmount;
    public float[]? maxAmount;
    public float[]? minSpawnDelay;
    public float[]? maxSpawnDelay;
    public float[]? minSpawnDelayNoAds;
    public float[]? maxSpawnDelayNoAds;
    public float initialSpawnDelay;
}
