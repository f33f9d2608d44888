/*
 * Turns stored stats into prices, status, popularity and salaries and checks the numbers. A test
 * writes stats through the fixture's BonusRepository and reads the outcome through BonusSystem, so
 * storage and arithmetic are exercised together. xUnit builds a new instance of the class for each
 * case, which gives each its own EconomyFixture, and Dispose tears it down. The table tests send
 * their rows through Apply, while later tests look at where a stat is kept: in the document the
 * characters share or in one character's statistics.
 */
using System;
using Dwellara.Game.Economy;
using Dwellara.Game.GameData;
using Dwellara.Tests.Game.GameData;
using Xunit;

namespace Dwellara.Tests.Game.Economy;

/// <summary>
/// Classes in one xUnit collection do not run at the same time. The fixture writes the static
/// DwellaraConfigurationModel.videoPowerUp, which a class running in parallel would share.
/// </summary>
[Collection(ConfigurationCollection.Name)]
public sealed class BonusSystemTests : IDisposable
{
    private readonly EconomyFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Public because a public test method takes it as a parameter; a less visible type would not
    /// compile there.
    /// </summary>
    public enum Op
    {
        Cloth, Decoration, House, StatusOffice, Popularity, VideoReward, OutOfGame,
    }

    /// <summary>
    /// Popularity narrows its input to float. OutOfGame ignores the value, so its rows pass 0.
    /// </summary>
    private double Apply(Op op, double value) => op switch
    {
        Op.Cloth => _f.Bonus.GetClothPrice(value),
        Op.Decoration => _f.Bonus.GetDecorationPrice(value),
        Op.House => _f.Bonus.GetHousePrice(value),
        Op.StatusOffice => _f.Bonus.GetStatusForArea(value, EconomyFixture.Area),
        Op.Popularity => _f.Bonus.GetPopularity((float)value),
        Op.VideoReward => _f.Bonus.GetVideoCurrencyReward(value),
        Op.OutOfGame => _f.Bonus.GetSalaryOutOfGameMultiplier(),
        _ => throw new ArgumentOutOfRangeException(nameof(op)),
    };

    /// <summary>
    /// A reduction multiplies by 1 - p/100, so 25 turns 1000 into 750; a bonus multiplies by 1 +
    /// p/100, so 50 turns 40 into 60. The ART row stays at 40 because Apply asks for OFFICE.
    /// </summary>
    [Theory]
    // No stats: every multiplier is 1, the offline share 0.15.
    [InlineData(Op.Cloth, null, 0f, 1000d, 1000d)]
    [InlineData(Op.Decoration, null, 0f, 1000d, 1000d)]
    [InlineData(Op.House, null, 0f, 1000d, 1000d)]
    [InlineData(Op.StatusOffice, null, 0f, 50d, 50d)]
    [InlineData(Op.Popularity, null, 0f, 40d, 40d)]
    [InlineData(Op.VideoReward, null, 0f, 300d, 300d)]
    [InlineData(Op.OutOfGame, null, 0f, 0d, 0.15d)]
    // Each stat on its own multiplier.
    [InlineData(Op.Cloth, "CLOTHES_REDUCTION_PERC", 25f, 1000d, 750d)]
    [InlineData(Op.Decoration, "DECORATION_REDUCTION_PERC", 10f, 500d, 450d)]
    [InlineData(Op.House, "HOUSE_REDUCTION_PERC", 50f, 15000d, 7500d)]
    [InlineData(Op.StatusOffice, "STATUS_BONUS_PERC", 50f, 40d, 60d)]
    [InlineData(Op.StatusOffice, "STATUS_BONUS_OFFICE_PERC", 25f, 40d, 50d)]
    [InlineData(Op.StatusOffice, "STATUS_BONUS_ART_PERC", 25f, 40d, 40d)]
    [InlineData(Op.Popularity, "POPULARITY_BONUS_PERC", 50f, 40d, 60d)]
    [InlineData(Op.VideoReward, "VIDEO_CURRENCY_BONUS_PERC", 20f, 300d, 360d)]
    [InlineData(Op.OutOfGame, "OUTOFGAME_IMPROVEMENT", 100f, 0d, 0.3d)]
    // A reduction of 100 % makes it free, and more never pays the player.
    [InlineData(Op.Cloth, "CLOTHES_REDUCTION_PERC", 100f, 1000d, 0d)]
    [InlineData(Op.Decoration, "DECORATION_REDUCTION_PERC", 150f, 1000d, 0d)]
    [InlineData(Op.House, "HOUSE_REDUCTION_PERC", 250f, 1000d, 0d)]
    public void EveryMultiplier_FollowsItsStat(Op op, string? stat, float value, double input, double expected)
    {
        if (stat is not null)
            _f.Repository.AddToStat(stat, value);

        // Factors of the reductions, status and popularity are single precision.
        Assert.Equal(expected, Apply(op, input), 3);
    }

    /// <summary>
    /// The percentages are summed first: 1 + 0.1 + 0.2 gives 130, whereas 1.1 * 1.2 would give 132.
    /// </summary>
    [Fact]
    public void AreaAndAllAreasStatusBonuses_AddUpBeforeMultiplying_InSinglePrecision()
    {
        _f.Repository.AddToStat("STATUS_BONUS_OFFICE_PERC", 10);
        _f.Repository.AddToStat("STATUS_BONUS_PERC", 20);

        // Compared without a tolerance: the factor is summed as float and only then widened, so a
        // sum in double would differ in the last digits.
        Assert.Equal((double)(1f + 10f / 100f + 20f / 100f) * 100, _f.Bonus.GetStatusForArea(100, "OFFICE"));
        Assert.Equal(130, _f.Bonus.GetStatusForArea(100, "OFFICE"), 4);
        Assert.Equal((10f, 20f), (_f.Bonus.GetWorkBonusStatus("OFFICE"), _f.Bonus.GetGlobalBonusStatus()));
    }

    /// <summary>
    /// Work bonuses add up before they multiply: 20 and 30 make 100 into 150, not 156. The mentor
    /// then gives 300 and the boost 600.
    /// </summary>
    [Theory]
    [InlineData(100, 0f, 0f, false, false, 100)]
    [InlineData(100, 20f, 30f, false, false, 150)]
    [InlineData(100, 20f, 30f, true, false, 300)]
    [InlineData(100, 20f, 30f, true, true, 600)]
    [InlineData(100, 0f, 0f, false, true, 200)]
    [InlineData(40, 12.5f, 0f, true, false, 90)]
    public void HourSalary_BaseRaisedByBothWorkBonuses_DoubledByMentor_AndByTheBoostWhileItRuns(
        double baseSalary, float work, float globalWork, bool mentor, bool boost, double expected)
    {
        _f.Repository.AddToStat(BonusStats.WORK_BONUS, work);
        _f.Repository.AddToStat(BonusStats.GLOBAL_WORK_BONUS, globalWork);
        _f.Slot.mentorAvailable = mentor;
        _f.Boost.Active = boost;

        Assert.Equal(expected, _f.Bonus.GetHourSalary(baseSalary), 9);
        // The permanent salary leaves out only the boost, so the mentor's doubling stays in: 600 /
        // 2 = 300.
        Assert.Equal(expected / (boost ? 2 : 1), _f.Bonus.GetHourSalaryWithPermanentBonus(baseSalary), 9);
    }

    [Fact]
    public void WithoutAVideoBoostSystem_TheBoostNeverRuns()
    {
        var bonus = new BonusSystem(_f.Repository, _f.Slots);

        Assert.Equal(100, bonus.GetHourSalary(100));
    }

    /// <summary>
    /// 2.5 gives 2 and 3.5 gives 4; rounding halves up would give 3 for the first.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.4f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    public void CountingStats_RoundHalvesToEven(float stored, int expected)
    {
        _f.Repository.AddToStat(BonusStats.GLOBAL_CHARACTERS_UNLOCKED, stored);
        _f.Repository.AddToStat(BonusStats.HOUSE_UNLOCKED, stored);

        Assert.Equal(expected, _f.Bonus.GetCharacterUnlocked());
        Assert.Equal(expected, _f.Bonus.GetHouseUnlocked());
        // One slot is there without any unlock, hence the + 1.
        Assert.Equal(expected + 1, _f.Slots.GetMaxSlotsAvailable());
    }

    [Fact]
    public void GlobalStats_LiveInTheDocumentForEveryCharacter_OthersInTheCharactersOwnStatistics()
    {
        _f.Repository.AddToStat(BonusStats.GLOBAL_WORK_BONUS, 30);
        _f.Repository.AddToStat(BonusStats.WORK_BONUS, 20);
        _f.Repository.AddToStat("global_lower_case", 5);
        Assert.Equal(150, _f.Bonus.GetHourSalary(100), 9);
        Assert.Equal(30f, _f.Slots.GeneralPersistentModel!.globalStats!.stats[BonusStats.GLOBAL_WORK_BONUS]);
        Assert.False(_f.Slots.GeneralPersistentModel.globalStats.stats.ContainsKey("global_lower_case"));
        Assert.Equal(5f, _f.Statistics.GetFloat("global_lower_case"));
        // Saved before the slot changes, so that the 20 can be read again when slot_0 is loaded at
        // the end.
        _f.Statistics.Save();

        // Another character, unlocked by a shared stat: its own statistics, the same shared stats.
        _f.Repository.AddToStat(BonusStats.GLOBAL_CHARACTERS_UNLOCKED, 1);
        Assert.True(_f.Slots.ChangeSlot(_f.Slots.CreateNewSlotId()));
        // The statistics are initialized after the slot is loaded, since they belong to the loaded
        // character.
        _f.Slots.LoadCurrentSlot();
        _f.Statistics.Initialize();
        Assert.Equal(0f, _f.Bonus.GetWorkBonusPerc());
        Assert.Equal(30f, _f.Bonus.GetGlobalWorkBonusPerc());
        Assert.Equal(130, _f.Bonus.GetHourSalary(100), 9);

        Assert.True(_f.Slots.ChangeSlot("slot_0"));
        _f.Slots.LoadCurrentSlot();
        _f.Statistics.Initialize();
        Assert.Equal(20f, _f.Bonus.GetWorkBonusPerc());
    }

    [Fact]
    public void CareerStatPort_AddsThroughTheRepository_AndReadsAnUnwrittenStatAsZero()
    {
        var port = new CareerUpdateStatToBonusSystem(_f.Bonus);

        port.AddToStat(BonusStats.POPULARITY_BONUS_PERC, 7.5f);
        port.AddToStat(BonusStats.POPULARITY_BONUS_PERC, 2.5f);

        // The 99 passed as a default is not used: a written stat gives its sum, an unwritten one
        // 0.
        Assert.Equal(10f, port.GetStat(BonusStats.POPULARITY_BONUS_PERC, 99f));
        Assert.Equal(0f, port.GetStat(BonusStats.STYLIST_LEVEL, 99f));
    }

    [Fact]
    public void AFreeItem_LeavesTheBalanceUnchangedWhenBought()
    {
        _f.Repository.AddToStat(BonusStats.HOUSE_REDUCTION, 150);
        _f.Money.SetMoney(500);

        var price = _f.Bonus.GetHousePrice(1000);

        Assert.Equal(0, price);
        Assert.True(_f.Money.SpendMoney(price));
        Assert.Equal(500, _f.Money.GetMoney());
    }

    [Fact]
    public void GlobalStats_BeforeAnyDocument_ReadZero_AndCannotBeWritten()
    {
        // This fixture's slots are never loaded here, so there is no shared document: reading
        // falls back to 0, while adding throws.
        using var unloaded = new Dwellara.Tests.Game.Save.SlotSystemFixture();
        var store = new StatRepositoryToSlotSystem(unloaded.Slots);

        Assert.Equal(0f, store.Get(BonusStats.GLOBAL_WORK_BONUS));
        Assert.Throws<InvalidOperationException>(() => store.Add(BonusStats.GLOBAL_WORK_BONUS, 1));
    }
}
