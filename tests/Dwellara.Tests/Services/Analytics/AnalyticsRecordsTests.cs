/*
 * Pins the plain data side of analytics: constructor argument order, preset fields, enumeration
 * numbers and the rule that turns build type and development switches into on or off.
 */
using Dwellara.Services.Analytics;
using Xunit;

namespace Dwellara.Tests.Services.Analytics;

public sealed class AnalyticsRecordsTests
{
    [Fact]
    public void RateEvent_TakesTheMaximumFirst_AndRatesTheApp()
    {
        // Both arguments are numbers, so swapping them would still compile; different values make
        // a swap visible.
        var rate = new RateEvent(5, 3);

        Assert.Equal(5, rate.maxRatingValue);
        Assert.Equal(3, rate.ratingValue);
        Assert.Equal("APP_RATE", rate.contentId);
        Assert.Equal("APP_RATE", rate.contentType);
    }

    [Fact]
    public void Constructors_SetTheirFixedFields()
    {
        Assert.True(new CheckoutInitiatedEvent("T", "I", 1, "USD").isPaymentInfoAvailable);
        Assert.True(new TutorialCompletionEvent("intro").success);
        Assert.Equal("VIDEO", new VideoAdEvent(VideoAdEvent.VIDEO_AD_EVENT_ACTION.Saw, "Z", "P").Name);
        // With only a name given, the optional parts stay null rather than becoming empty
        // collections or zero.
        var design = new DesignEvent("N");
        Assert.Null(design.Value);
        Assert.Null(design.Parameters);
        Assert.Null(design.Categories);
    }

    [Theory]
    [InlineData(ResourceEvent.EType.Addition, 0)]
    [InlineData(ResourceEvent.EType.Substraction, 1)]
    [InlineData(ErrorEvent.ESeverity.Info, 0)]
    [InlineData(ErrorEvent.ESeverity.Debug, 4)]
    [InlineData(VideoAdEvent.VIDEO_AD_EVENT_ACTION.Printed, 0)]
    [InlineData(VideoAdEvent.VIDEO_AD_EVENT_ACTION.MaxVideos, 5)]
    public void EnumerationValues_AreFixed(object value, int number)
    {
        // The value arrives boxed, and unboxing straight to int works only while the enumeration's
        // underlying type is int.
        Assert.Equal(number, (int)value);
    }

    /// <summary>
    /// Release turns both results on whatever the switches say. Otherwise each result follows its
    /// own switch, which the last two rows show by setting one at a time.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, true, true)]
    [InlineData(true, true, true, true, true)]
    [InlineData(false, false, false, false, false)]
    [InlineData(false, true, false, true, false)]
    [InlineData(false, false, true, false, true)]
    public void Settings_AreOnInReleaseBuilds_ElseAsTheDevelopmentSwitchesSay(bool release, bool analytics, bool testPurchases, bool analyticsOn, bool testPurchasesOn)
    {
        var settings = new AnalyticsSwitches(analytics, testPurchases, release);

        Assert.Equal(analyticsOn, settings.areAnalyticsEnabled);
        Assert.Equal(testPurchasesOn, settings.areTestPurchaseAnalyticsEnabled);
    }

    /// <summary>
    /// The same configuration, switched off, serves both calls, so isDebugBuild alone makes the
    /// difference.
    /// </summary>
    [Fact]
    public void SettingsFor_AnApplication_TreatsADevelopmentBuildAsNotRelease()
    {
        var configuration = new AnalyticsSettings { AnalyticsInDevelopmentEnabled = false };

        Assert.False(AnalyticsSwitches.For(new StubApplication { isDebugBuild = true }, configuration).areAnalyticsEnabled);
        Assert.True(AnalyticsSwitches.For(new StubApplication { isDebugBuild = false }, configuration).areAnalyticsEnabled);
    }
}
