using System;
using Dwellara.Game.GameData;
using Dwellara.Game.Save;

namespace Dwellara.Game.Economy;

/// <summary>Turns the bonus stats into the multipliers of salary, offline pay, prices, status, popularity and the VIP reward.</summary>
public sealed class BonusSystem : ICharactersUnlockedSource
{
    /// <summary>The share of the salary earned while the game is closed.</summary>
    public const double OUT_OF_GAME_MULTIPLIER = 0.15;

    private readonly SlotSystem _slotSystem;
    private readonly IVideoBoostState? _videoX2System;

    /// <param name="videoX2System">The video boost; without one the boost never runs.</param>
    public BonusSystem(BonusRepository repository, SlotSystem slotSystem, IVideoBoostState? videoX2System = null)
    {
        this.repository = repository ?? throw new ArgumentNullException(nameof(repository));
        _slotSystem = slotSystem ?? throw new ArgumentNullException(nameof(slotSystem));
        _videoX2System = videoX2System;
    }

    public BonusRepository repository { get; }

    /// <summary>The working slot owns the mentor.</summary>
    public bool IsMentorAvailable => _slotSystem.SlotPersistentModel?.mentorAvailable ?? false;

    public void Initialize()
    {
    }

    public double GetHourSalaryWithPermanentBonus(double baseHourSalary)
    {
        var factor = 1 + ((double)Stat(BonusStats.WORK_BONUS) + Stat(BonusStats.GLOBAL_WORK_BONUS)) / 100;
        return factor * baseHourSalary * (IsMentorAvailable ? 2 : 1);
    }

    public double GetHourSalary(double baseHourSalary)
    {
        var boost = _videoX2System is not null && _videoX2System.IsActive() ? (float)DwellaraConfigurationModel.videoPowerUp : 1f;
        return GetHourSalaryWithPermanentBonus(baseHourSalary) * boost;
    }

    public double GetSalaryOutOfGameMultiplier() => (1 + (double)Stat(BonusStats.OUT_OF_GAME_IMPROVEMENT) / 100) * OUT_OF_GAME_MULTIPLIER;

    // A reduction of 100 % or more makes the item free, never a payment to the player.
    public double GetClothPrice(double basePrice) => ReducedPrice(BonusStats.CLOTHES_REDUCTION, basePrice);

    public double GetDecorationPrice(double basePrice) => ReducedPrice(BonusStats.DECORATION_REDUCTION, basePrice);

    public double GetHousePrice(double basePrice) => ReducedPrice(BonusStats.HOUSE_REDUCTION, basePrice);

    public double GetStatusForArea(double status, string area)
    {
        var factor = 1f + Stat(BonusStats.StatusBonusForArea(area)) / 100f + Stat(BonusStats.STATUS_BONUS) / 100f;
        return factor * status;
    }

    public float GetPopularity(float basePopularity) => (1f + Stat(BonusStats.POPULARITY_BONUS_PERC) / 100f) * basePopularity;

    public double GetVideoCurrencyReward(double baseReward) =>
        (1 + (double)Stat(BonusStats.VIDEO_CURRENCY_BONUS_PERC) / 100) * baseReward;

    public float GetWorkBonusPerc() => Stat(BonusStats.WORK_BONUS);

    public float GetGlobalWorkBonusPerc() => Stat(BonusStats.GLOBAL_WORK_BONUS);

    public float GetGlobalBonusStatus() => Stat(BonusStats.STATUS_BONUS);

    public float GetWorkBonusStatus(string area) => Stat(BonusStats.StatusBonusForArea(area));

    /// <summary>Characters unlocked beyond the first: the shared stat rounded, halves to even.</summary>
    public int GetCharacterUnlocked() => Rounded(BonusStats.GLOBAL_CHARACTERS_UNLOCKED);

    public int GetHouseUnlocked() => Rounded(BonusStats.HOUSE_UNLOCKED);

    public int GetMaxLevelReached() => Rounded(BonusStats.MAX_LEVEL);

    // Hooks for the parties: no stat changes them yet.
    public float GetStylePoints(float basePoints) => basePoints;

    public int GetTimeBetweenParties(int baseTime) => baseTime;

    public int GetPartyDuration(int baseDuration) => baseDuration;

    public double GetStylistUpgradePrice(double basePrice) => basePrice;

    private float Stat(string id) => repository.GetStat(id);

    private int Rounded(string id) => (int)MathF.Round(Stat(id), MidpointRounding.ToEven);

    private double ReducedPrice(string reductionStat, double basePrice)
    {
        var factor = 1f - Stat(reductionStat) / 100f;
        return Math.Max(0, factor * basePrice);
    }
}
