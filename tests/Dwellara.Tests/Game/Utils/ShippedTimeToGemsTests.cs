using System;
using System.IO;
using Dwellara.Game.GameData;
using Dwellara.Game.Utils;
using Dwellara.Tests.Data;
using Dwellara.Tests.Game.GameData;
using Xunit;

namespace Dwellara.Tests.Game.Utils;

/// <summary>Waiting time priced in gems by the shipped game data's "time" row.</summary>
[Collection(ConfigurationCollection.Name)]
public sealed class ShippedTimeToGemsTests : IDisposable
{
    private readonly TimeToGemsCalculator _calculator;

    public ShippedTimeToGemsTests()
    {
        DwellaraConfigurationModel.ResetToDefaults();
        var services = new ModelServices();
        var model = new DwellaraGameStaticModel();
        model.Construct(services.Json, services.Signer, services.Analytics, services.Preferences, services.BuiltIn, services.Log);
        Assert.True(model.Set(new LoginCallTarget(model, services.Dynamic()), File.ReadAllText(ShippedContent.GameDataPath)));
        _calculator = new TimeToGemsCalculator(model);
        _calculator.Initialize();
    }

    public void Dispose() => DwellaraConfigurationModel.ResetToDefaults();

    [Theory]
    [InlineData(-5, 0)]
    [InlineData(0, 0)]
    [InlineData(60, 1)]
    [InlineData(1_830, 11)] // halfway from 1 gem at a minute to 20 at an hour, rounded up
    [InlineData(3_600, 20)]
    [InlineData(86_400, 240)]
    public void ARestockWait_CostsTheGemsOfTheTimeRow(int seconds, int gems)
    {
        Assert.Equal(gems, _calculator.CalculateTimeToGems(seconds));
    }
}
