using System;
using Dwellara.Game.Economy;
using Dwellara.Tests.Game.Economy;
using Dwellara.Tests.Game.GameData;
using Xunit;

namespace Dwellara.Tests.Game.Careers;

/// <summary>The economy's state through the real save file: what a closed game leaves for the next start.</summary>
[Collection(ConfigurationCollection.Name)]
public sealed class CareerSaveTests : IDisposable
{
    private readonly EconomyFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void ASavedGame_KeepsTiersSkillLevelsStatsStatusAndTheOfflineRate()
    {
        _f.Place("D1", "DESK");
        _f.StartCareer();
        _f.Money.SetMoney(10_000);
        Assert.True(_f.Career.LevelUpResearch("SK_PAY"));
        Assert.True(_f.Career.LevelUpResearch("SK_PAY"));
        _f.Popularity.Value = 10;
        Assert.True(_f.Career.TryUnlockNextTier());
        Assert.True(_f.Career.LevelUpResearch("SK_CHAR"));

        // What the hub's save does: every system into the slot, then the file.
        _f.Money.Save();
        _f.Statistics.Save();
        _f.Status.Save();
        _f.Career.Save();
        _f.Slots.Save(forceRemoteSave: false);

        var document = _f.Save.ReadLocalFile();
        var slot = document.slots["slot_0"];
        Assert.Equal(("OFFICE", 1), (slot.career!.areaId, slot.career.currentTierIndex));
        Assert.Equal(2, slot.career.unlockedTiers[0].researches["SK_PAY"].level);
        Assert.Equal(1, slot.career.unlockedTiers[1].researches["SK_CHAR"].level);
        Assert.Equal(40f, slot.statistics!.floatValues[BonusStats.WORK_BONUS]);
        Assert.Equal(1f, document.globalStats!.stats[BonusStats.GLOBAL_CHARACTERS_UNLOCKED]);
        Assert.True(slot.characterCTA);
        var summary = slot.simulatorModel!;
        // Base 250 with +40 %, an hour of 1.25 s, 15 % of it offline.
        Assert.Equal(("OFFICE", "OFFICE_LEAD", 2), (summary.areaId, summary.jobId, summary.statusLevel));
        Assert.Equal(350, summary.jobSalary, 4);
        Assert.Equal(42, summary.jobProductionWithNoVideo, 4);

        var offline = OfflineEarnings.Calculate(slot, slot.timestamp + 3600, slot.currency!.moneyPending)!.Value;
        Assert.Equal(42 * 3600, offline.Earned, 2);

        // The next start reads the same career back.
        _f.Career.Dispose();
        _f.Slot.career = slot.career;
        _f.Career.Initialize();
        Assert.Equal((1, 2, "OFFICE_LEAD"), (_f.Career.CurrentTierIndex, _f.Career.GetResearch("SK_PAY")!.Level, _f.Career.GetCurrentJob()!.id));
    }
}
