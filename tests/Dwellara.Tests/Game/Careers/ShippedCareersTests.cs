using System;
using System.IO;
using System.Linq;
using Dwellara.Game.GameData;
using Dwellara.Tests.Data;
using Dwellara.Tests.Game.Economy;
using Dwellara.Tests.Game.GameData;
using Xunit;

namespace Dwellara.Tests.Game.Careers;

/// <summary>The economy on the shipped game data: every area, chosen as the slot system chooses it, works, pays and promotes.</summary>
[Collection(ConfigurationCollection.Name)]
public sealed class ShippedCareersTests : IDisposable
{
    private readonly EconomyFixture _f;

    public ShippedCareersTests()
    {
        var (model, tuning) = ShippedContent.LoadModel();
        _f = new EconomyFixture(model);
        // The slot fixture starts from the defaults; the shipped tuning row applies.
        tuning();
        DwellaraConfigurationModel.EncodeKey = Dwellara.Tests.Game.Save.SlotSystemFixture.Password;
    }

    public void Dispose() => _f.Dispose();

    public static TheoryData<string> Areas => new() { "KITCHEN", "OFFICE", "STUDIO" };

    [Theory]
    [MemberData(nameof(Areas))]
    public void AChosenArea_PaysItsFirstJobEveryFiveSeconds_WithItsStartingStatus_AndPromotesThroughSevenTiers(string area)
    {
        _f.Slots.SelectCareer(area);
        _f.Status.Initialize();
        _f.Career.Initialize();
        var job = _f.Career.GetCurrentJob()!;
        var money = _f.Money.GetMoney();

        for (var frame = 0; frame < 300; frame++)
            _f.Career.Tick(1f / 60);

        Assert.Equal(money + job.baseSalary, _f.Money.GetMoney(), 6);
        Assert.Equal(area, job.areaId);
        Assert.NotEmpty(_f.Gifts.Lines);
        Assert.True(_f.Status.Model!.totalStatusPoints > 0, "the placed starting decorations count");

        // With every requirement met, seven tiers one after another, each paying more than the last.
        _f.Popularity.Value = float.MaxValue;
        _f.Statistics.SetInt(Dwellara.Game.Statistics.StatisticsConstants.IMPROVEMENTS_COUNT, 10_000);
        _f.Status.AddStatusPoints(area, 1e12);
        var salaries = new System.Collections.Generic.List<double> { _f.Career.GetJobSalary(job.id!) };
        while (_f.Career.TryUnlockNextTier())
            salaries.Add(_f.Career.GetJobSalary(_f.Career.GetCurrentJob()!.id!));

        Assert.Equal(7, salaries.Count);
        Assert.Equal(salaries.OrderBy(s => s), salaries);
        Assert.Equal(salaries.Distinct().Count(), salaries.Count);
        Assert.Empty(_f.Log.Errors);
    }
}
