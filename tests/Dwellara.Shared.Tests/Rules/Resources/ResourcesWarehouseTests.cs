using Dwellara.Shared.Rules.Resources;
using Newtonsoft.Json;
using Xunit;

namespace Dwellara.Shared.Tests.Rules.Resources;

public class ResourcesWarehouseTests
{
    private static readonly int[] Thresholds = [60, 3600, 86400];
    private static readonly int[] Values = [1, 20, 200];

    private static ResourcesWarehouse WithTime(bool interpolate, int[]? ranges = null, int[]? values = null)
    {
        var warehouse = new ResourcesWarehouse();
        warehouse.InitWithArray(
        [
            new ResourceStaticModel
            {
                id = "time",
                interpolate_conversion = interpolate,
                premium_conversion_range = ranges ?? Thresholds,
                premium_conversion_value = values ?? Values,
            },
            new ResourceStaticModel { id = "gems", premium = true, initial = 5 },
            new ResourceStaticModel { id = "gold", initial = 10 },
        ]);
        return warehouse;
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 1)]
    [InlineData(59, 0, 1)]
    [InlineData(60, 1, 1)]
    [InlineData(61, 1, 2)]
    [InlineData(1800, 1, 11)]
    [InlineData(3599, 1, 20)]
    [InlineData(3600, 20, 20)]
    [InlineData(43200, 20, 107)]
    [InlineData(86400, 200, 200)]
    public void ConversionTable_SteppedAndInterpolated(int amount, int stepped, int interpolated)
    {
        Assert.Equal(stepped, WithTime(false).CalculateConversionToPremium("time", amount));
        Assert.Equal(interpolated, WithTime(true).CalculateConversionToPremium("time", amount));
        Assert.Equal(stepped, new ResourcesWarehouse().ValueByRange(amount, Thresholds, Values));
        Assert.Equal(interpolated, new ResourcesWarehouse().InterpolatedValueByRange(amount, Thresholds, Values));
    }

    [Fact]
    public void InterpolatedConversion_PastLastThreshold_ContinuesTheLastLine()
    {
        // Line through (3600, 20) and (86400, 200), rounded up.
        Assert.Equal(230, WithTime(true).CalculateConversionToPremium("time", 100000));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Conversion_NoneOrNegative_IsFree(bool interpolate)
    {
        ResourcesWarehouse warehouse = WithTime(interpolate);
        Assert.Equal(0, warehouse.CalculateConversionToPremium("none", 500));
        Assert.Equal(0, warehouse.CalculateConversionToPremium("time", -1));
    }

    [Fact]
    public void Conversion_UndefinedResource_IsFree()
    {
        Assert.Equal(0, WithTime(true).CalculateConversionToPremium("unknown", 5000));
        Assert.Equal(0, WithTime(false).CalculateConversionToPremium("unknown", 5000));
    }

    [Theory]
    [InlineData(30, 1)]
    [InlineData(60, 1)]
    [InlineData(600, 1)]
    public void InterpolatedConversion_SingleThreshold_GivesItsValueWithoutDividingByZero(int amount, int expected)
    {
        Assert.Equal(expected, WithTime(true, [60], [1]).CalculateConversionToPremium("time", amount));
    }

    [Fact]
    public void InterpolatedConversion_RepeatedThresholds_GivesTheUpperValue()
    {
        ResourcesWarehouse warehouse = WithTime(true, [60, 60], [1, 5]);
        Assert.Equal(5, warehouse.CalculateConversionToPremium("time", 60));
        Assert.Equal(5, warehouse.CalculateConversionToPremium("time", 120));
    }

    [Fact]
    public void SteppedValue_EqualThresholds_LaterOneWins()
    {
        Assert.Equal(7, new ResourcesWarehouse().ValueByRange(100, [10, 50, 50], [1, 3, 7]));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Conversion_MissingOrEmptyTables_IsFree(bool interpolate)
    {
        var warehouse = new ResourcesWarehouse();
        warehouse.InitWithArray([new ResourceStaticModel { id = "time", interpolate_conversion = interpolate }]);
        Assert.Equal(0, warehouse.CalculateConversionToPremium("time", 100));
        Assert.Equal(0, warehouse.ValueByRange(100, [], []));
        Assert.Equal(0, warehouse.InterpolatedValueByRange(100, [], []));
        Assert.Equal(0, warehouse.InterpolatedValueByRange(100, [10, 200], [1]));
    }

    [Fact]
    public void InterpolatedConversion_HugeExtrapolation_SaturatesInsteadOfWrapping()
    {
        Assert.Equal(int.MaxValue, new ResourcesWarehouse().InterpolatedValueByRange(int.MaxValue, [0, 1], [0, 1000]));
    }

    [Theory]
    [InlineData(10, 10, true, 0)]
    [InlineData(9, 10, false, 9)]
    [InlineData(10, -1, false, 10)]
    [InlineData(10, 0, true, 10)]
    public void Spend_ChecksHeldAmount(int held, int amount, bool expected, int left)
    {
        var warehouse = new ResourcesWarehouse();
        warehouse.Set("gold", held);
        Assert.Equal(expected, warehouse.Spend("gold", amount));
        Assert.Equal(left, warehouse.Get("gold"));
    }

    [Fact]
    public void Store_ZeroOfUnknownResource_CreatesEntry()
    {
        var warehouse = new ResourcesWarehouse();
        Assert.True(warehouse.Store("wood", 0));
        Assert.True(warehouse.resources.ContainsKey("wood"));
        Assert.Equal(0, warehouse.Get("wood"));
    }

    [Fact]
    public void Store_NegativeAmount_IsRefused()
    {
        var warehouse = new ResourcesWarehouse();
        warehouse.Set("wood", 3);
        Assert.False(warehouse.Store("wood", -1));
        Assert.Equal(3, warehouse.Get("wood"));
        Assert.True(warehouse.Store("wood", 4));
        Assert.Equal(7, warehouse.Get("wood"));
    }

    [Fact]
    public void Store_PastTheIntegerRange_IsRefusedAndKeepsTheAmount()
    {
        var warehouse = new ResourcesWarehouse();
        warehouse.Set("wood", int.MaxValue - 1);
        Assert.False(warehouse.Store("wood", 2));
        Assert.Equal(int.MaxValue - 1, warehouse.Get("wood"));
        Assert.True(warehouse.Store("wood", 1));
        Assert.Equal(int.MaxValue, warehouse.Get("wood"));
    }

    [Fact]
    public void Spend_UnknownResource_FailsWithoutCreatingEntry()
    {
        var warehouse = new ResourcesWarehouse();
        Assert.False(warehouse.Spend("wood", 1));
        Assert.False(warehouse.resources.ContainsKey("wood"));
    }

    [Fact]
    public void Set_AcceptsAnySign()
    {
        var warehouse = new ResourcesWarehouse();
        warehouse.Set("gold", -5);
        Assert.Equal(-5, warehouse.Get("gold"));
    }

    [Fact]
    public void Premium_NoneMarked_IsEmptyIdAndZero()
    {
        var warehouse = new ResourcesWarehouse();
        warehouse.InitWithArray([new ResourceStaticModel { id = "gold", initial = 3 }]);
        Assert.Equal(string.Empty, warehouse.GetPremiumId());
        Assert.Equal(0, warehouse.GetPremium());
    }

    [Fact]
    public void Premium_MarkedResource_IsFoundWithItsAmount()
    {
        ResourcesWarehouse warehouse = WithTime(false);
        Assert.Equal("gems", warehouse.GetPremiumId());
        Assert.Equal(5, warehouse.GetPremium());
    }

    [Fact]
    public void InitWithArray_Twice_ResetsAmountsToInitialAndKeepsOthers()
    {
        ResourceStaticModel[] definitions =
        [
            new ResourceStaticModel { id = "gold", initial = 10 },
            new ResourceStaticModel { id = "wood", initial = 4 },
        ];
        var warehouse = new ResourcesWarehouse();
        warehouse.InitWithArray(definitions);
        warehouse.Spend("gold", 7);
        warehouse.Store("wood", 6);
        warehouse.Set("stone", 2);

        warehouse.InitWithArray(definitions);

        Assert.Equal(10, warehouse.Get("gold"));
        Assert.Equal(4, warehouse.Get("wood"));
        Assert.Equal(2, warehouse.Get("stone"));
    }

    [Fact]
    public void InitWithArray_SameIdTwice_LaterDefinitionReplaces()
    {
        var warehouse = new ResourcesWarehouse();
        warehouse.InitWithArray(
        [
            new ResourceStaticModel { id = "gold", initial = 10 },
            new ResourceStaticModel { id = "gold", initial = 2, premium = true },
        ]);
        Assert.Equal(2, warehouse.Get("gold"));
        Assert.True(warehouse.GetDefinition("gold")!.premium);
    }

    [Fact]
    public void Init_ReadsJsonDefinitionsByFieldName()
    {
        const string json = """
            [
              { "id": "time", "initial": 0, "interpolate_conversion": true,
                "premium_conversion_range": [60, 3600, 86400], "premium_conversion_value": [1, 20, 200],
                "min_warehouse_capacity": 50, "icon": "clock" },
              { "id": "gems", "premium": true, "initial": 12, "is_primary": true }
            ]
            """;
        var warehouse = new ResourcesWarehouse();
        warehouse.Init(json);

        Assert.Equal(12, warehouse.GetPremium());
        Assert.Equal("gems", warehouse.GetPremiumId());
        Assert.Equal(107, warehouse.CalculateConversionToPremium("time", 43200));
        Assert.Equal(50, warehouse.GetDefinition("time")!.min_warehouse_capacity);
        Assert.Null(warehouse.GetDefinition("gold"));
    }

    [Fact]
    public void Init_IgnoresTypeNamesInTheText()
    {
        const string json = """[{ "$type": "System.IO.FileInfo, System.IO.FileSystem", "id": "gold", "initial": 1 }]""";
        var warehouse = new ResourcesWarehouse();
        warehouse.Init(json);
        Assert.IsType<ResourceStaticModel>(warehouse.GetDefinition("gold"));
    }

    [Fact]
    public void Init_MalformedText_RaisesJsonError()
    {
        Assert.ThrowsAny<JsonException>(() => new ResourcesWarehouse().Init("[{ \"id\": "));
    }
}
