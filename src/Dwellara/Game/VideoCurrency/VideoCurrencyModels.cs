namespace Dwellara.Game.VideoCurrency;

/// <summary>What a visitor's reward pays; visits always carry <see cref="MONEY"/>.</summary>
public enum eRewardType
{
    NONE = 0,
    MONEY = 1,
    GEMS = 2,
    MONEY_FROM_MISSING_GEMS = 3,
}

/// <summary>The reward of one visit: a multiple of the hourly salary, its amount fixed when it is shown.</summary>
public sealed class VideoCurrencyRewardModel
{
    public eRewardType rewardType = eRewardType.NONE;
    public int rewardGems;

    /// <summary>The amount last computed; the claim pays this one.</summary>
    public double rewardMoney;

    public float moneyMultiplier = 1f;
}

/// <summary>The visitor's run-time state; nothing of it is saved.</summary>
public sealed class VideoCurrencyModel
{
    /// <summary>The pending reward; none while no visitor waits.</summary>
    public VideoCurrencyRewardModel? rewardModel;

    /// <summary>Seconds counted while no reward is pending.</summary>
    public float elapsedTimeSinceLastSpawn;

    /// <summary>Seconds to wait, from the last visit, before the next one.</summary>
    public float nextSpawnDelay;

    public bool isAvailable;
    public bool enteredGym;
}
