/*
 * Checks that GameDataPremiumPricing answers from the static game data as it stands when asked.
 * The pricing is built over an empty model, where coins cost 0, and the definitions are added only
 * afterwards, so a copy taken at construction would fail.
 */
using Dwellara.Data.Models;
using Dwellara.Data.User;
using Dwellara.Shared.Rules.Resources;
using Xunit;

namespace Dwellara.Tests.Data.User;

public sealed class GameDataPremiumPricingTests
{
    [Fact]
    public void Price_FollowsTheLiveGameDatasDefinitions()
    {
        var services = new ModelServices();
        var model = services.Static();
        var pricing = new GameDataPremiumPricing(model);
        Assert.Equal(0, pricing.GetPremiumForResource("coins", 50));

        model.SetResource("gems", new ResourceStaticModel { id = "gems", premium = true });
        model.SetResource("coins", new ResourceStaticModel
        {
            id = "coins",
            premium_conversion_range = new[] { 1, 100 },
            premium_conversion_value = new[] { 5, 30 },
        });

        // The expected prices come from a separate warehouse filled from the same definitions;
        // amounts 50 and 150 fall on either side of the range start at 100.
        var expected = new ResourcesWarehouse();
        expected.InitWithArray(model.GetResourcesArray());
        Assert.Equal(expected.CalculateConversionToPremium("coins", 50), pricing.GetPremiumForResource("coins", 50));
        Assert.Equal(expected.CalculateConversionToPremium("coins", 150), pricing.GetPremiumForResource("coins", 150));
        Assert.NotEqual(0, pricing.GetPremiumForResource("coins", 50));
    }
}
