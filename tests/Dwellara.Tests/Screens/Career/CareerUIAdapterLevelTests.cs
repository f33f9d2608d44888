/*
 * Checks the career adapter's sums over levels of four tiers, and its answers about free areas,
 * kinds of skill and tab icons. Each test starts a career at a given tier through the fixture,
 * which also initialises the adapter, and then asks the adapter directly without opening a screen.
 */
using System;
using Dwellara.Game.Ports;
using Dwellara.Game.Save;
using Dwellara.Screens.Career;
using Dwellara.Tests.Game.GameData;
using Dwellara.UI.Frame;
using Xunit;

namespace Dwellara.Tests.Screens.Career;

/// <summary>The adapter's arithmetic of levels of four tiers, and what it tells of areas and skills.</summary>
[Collection(ConfigurationCollection.Name)]
public sealed class CareerUIAdapterLevelTests : IDisposable
{
    private readonly CareerScreensFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The level index is the tier divided by four, so tier 9 is in level 2 at step 1. Tier 7 lies
    /// in a past level and gives the full step 4. A past level's page shows its last tier (level 1
    /// gives 7), while the current level and one beyond it show the current tier. The last number
    /// is where the next level starts, not the distance: at tier 5 it is 8.
    /// </summary>
    [Theory]
    // current tier, asked tier, asked level: level index, step of the asked tier, the tier a level's page shows, tiers to the next level
    [InlineData(0, 0, 0, 0, 0, 0, 4)]
    [InlineData(5, 5, 0, 1, 1, 3, 8)]
    [InlineData(5, 2, 1, 1, 4, 5, 8)]
    [InlineData(9, 9, 2, 2, 1, 9, 12)]
    [InlineData(9, 7, 1, 2, 4, 7, 12)]
    [InlineData(9, 9, 3, 2, 1, 9, 12)]
    public void Levels_GroupFourTiers_PastOnesShowFull_AndThePageOfAPastLevelEndsOnItsLastTier(int current, int tier, int level,
        int levelIndex, int step, int pageTier, int toNext)
    {
        _f.StartCareer(current);
        var adapter = _f.Adapter;

        Assert.Equal(levelIndex, adapter.GetCurrentLevelIndex());
        Assert.Equal(current % 4, adapter.CurrentTierToLevelStep());
        Assert.Equal(step, adapter.TierToLevelStep(tier));
        Assert.Equal(pageTier, adapter.GetActualTierFromLevel(level));
        Assert.Equal(toNext, adapter.GetNumTiersToNextLevel());
    }

    [Fact]
    public void AnArea_IsFreeUntilSomeCharacterWorksInIt_AndSkillsAreToldApartByWhatTheyRaise()
    {
        _f.StartCareer(1);
        var adapter = _f.Adapter;
        // This slot is added after the adapter was initialised, so availability must be read from
        // the slots at each call.
        _f.Economy.Slots.GeneralPersistentModel!.slots!["slot_9"] = new SlotPersistentModel { id = "slot_9", career = new CareerPersistentModel { areaId = "ART" } };

        Assert.False(adapter.IsCareerAvailable("OFFICE"));
        Assert.False(adapter.IsCareerAvailable("ART"));
        Assert.True(adapter.IsCareerAvailable("GENERAL"));
        Assert.True(CareerUIAdapter.IsUnlockCharacterResearch(_f.Career.GetResearch("SK_CHAR")!));
        Assert.True(CareerUIAdapter.IsGlobalResearch(_f.Career.GetResearch("SK_CHAR")!));
        Assert.False(CareerUIAdapter.IsGlobalResearch(_f.Career.GetResearch(CareerScreensFixture.Skill(0))!));
        // Tiers count from 0 but tab icons from 1, so tier 1 gives office2.
        Assert.Equal("icon_tab_office2", CareerUIAdapter.TierTabIconName("OFFICE", 1));
    }
}
