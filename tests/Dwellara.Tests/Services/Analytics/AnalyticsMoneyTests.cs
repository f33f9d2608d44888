/*
 * Pins how a float price becomes whole cents for game analytics and a revenue text for
 * attribution, both worked out from the decimal price as written.
 */
using Dwellara.Services.Analytics;
using Dwellara.Services.Analytics.Clients;
using Xunit;

namespace Dwellara.Tests.Services.Analytics;

public sealed class AnalyticsMoneyTests
{
    /// <summary>
    /// The float 4.99f is slightly below 4.99, so cutting off its exact product would give 498.
    /// Rounding is downwards: 1.999 gives 199. NaN and infinity give 0, and 3e9 is capped at
    /// int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(4.99f, 499)]
    [InlineData(9.99f, 999)]
    [InlineData(0.99f, 99)]
    [InlineData(19.99f, 1999)]
    [InlineData(99.99f, 9999)]
    [InlineData(0.29f, 29)]
    [InlineData(1.1f, 110)]
    [InlineData(2.5f, 250)]
    [InlineData(1.999f, 199)]
    [InlineData(12345.67f, 1234567)]
    [InlineData(100f, 10000)]
    [InlineData(0f, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 0)]
    [InlineData(3e9f, int.MaxValue)]
    public void ToCents_IsThePriceAsWrittenTimes100_RoundedDown(float price, int cents)
    {
        Assert.Equal(cents, AnalyticsMoney.ToCents(price));
    }

    /// <summary>
    /// Repeats the sensitive prices through the provider, proving that the amount in the journal
    /// comes from the same conversion.
    /// </summary>
    [Theory]
    [InlineData(4.99f, 499)]
    [InlineData(9.99f, 999)]
    [InlineData(0.99f, 99)]
    [InlineData(1.999f, 199)]
    public void GameAnalyticsBusinessEvent_CarriesExactCents(float price, int cents)
    {
        var fixture = new AnalyticsFixture();

        fixture.GameAnalytics.SendEvent(new BusinessEvent("GEMS", "P", price, "", "USD", "SHOP", "", ""));

        Assert.Equal(cents, fixture.Journal.For(AnalyticsServices.GameAnalytics)[0].Arguments["amount"]);
    }

    /// <summary>
    /// 4.99 × 0.7 gives "3.493", while 100 gives "70" without trailing zeros.
    /// </summary>
    [Theory]
    [InlineData(2.5f, "1.75")]
    [InlineData(4.99f, "3.493")]
    [InlineData(0.99f, "0.693")]
    [InlineData(100f, "70")]
    [InlineData(0f, "0")]
    public void AttributionRevenue_Is70PercentOfThePriceAsWritten_InvariantText(float price, string revenue)
    {
        Assert.Equal(revenue, AnalyticsMoney.AttributionRevenue(price));
    }
}
