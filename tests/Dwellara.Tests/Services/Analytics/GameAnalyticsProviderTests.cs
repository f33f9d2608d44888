/*
 * Covers the GameAnalytics provider: mending of resource currency names at Initialize, and the
 * mapping of video ad, error, design and resource records to the service's calls. Each test sends
 * records through a fresh fixture and compares the journaled calls as text. Records that the
 * provider does not take, and resource records with an undefined operation, are answered with true
 * and leave no call, so the journal is what proves a send.
 */
using System.Collections.Generic;
using Dwellara.Engine.Logging;
using Dwellara.Services.Analytics;
using Dwellara.Services.Analytics.Clients;
using Xunit;

namespace Dwellara.Tests.Services.Analytics;

public sealed class GameAnalyticsProviderTests
{
    /// <summary>
    /// Mending removes the characters that are not letters: gems2 becomes gems and gold_bar becomes
    /// goldbar, while Coins passes unchanged.
    /// </summary>
    [Fact]
    public void Initialize_MendsResourceCurrenciesThatAreNotLettersAlone_AndLogsEach()
    {
        var fixture = new AnalyticsFixture(resourceCurrencies: new[] { "gems2", "Coins", "gold_bar" });

        fixture.GameAnalytics.Initialize();

        Assert.Equal(new[] { "gems", "Coins", "goldbar" }, fixture.GameAnalyticsClient.ResourceCurrencies);
        fixture.Capture.ExpectLines(LogLevel.Info,
            "Resource gems2 has no valid format for GA. Generating a valid name.",
            "Resource gold_bar has no valid format for GA. Generating a valid name.");
        // The count makes sure that Coins, already valid, adds no third line.
        Assert.Equal(2, fixture.Capture.Lines(LogLevel.Info).Count);
        // The journaled call shows the configured names, while the client's ResourceCurrencies
        // checked above hold the mended ones; a change to when mending happens can alter either.
        Assert.Equal(new[] { "initialize(resourceCurrencies=['gems2', 'Coins', 'gold_bar'])" }, fixture.Lines(AnalyticsServices.GameAnalytics));
    }

    [Fact]
    public void Initialize_InAReleaseBuild_MendsWithoutALogLine()
    {
        var fixture = new AnalyticsFixture(developmentBuild: false, resourceCurrencies: new[] { "gems2" });

        fixture.GameAnalytics.Initialize();

        // Mending must not depend on the development log: the name is corrected here too, only the
        // message is missing.
        Assert.Equal(new[] { "gems" }, fixture.GameAnalyticsClient.ResourceCurrencies);
        Assert.Empty(fixture.Capture.Entries);
    }

    /// <summary>
    /// Printed and Cancelled give action, zone and VIDEO, while Saw puts the provider before the
    /// zone, as in Saw:P:VIP:VIDEO. Available, NoVideos and MaxVideos replace the zone with
    /// Statistics, so neither zone nor provider reaches the service for them.
    /// </summary>
    [Theory]
    [InlineData(VideoAdEvent.VIDEO_AD_EVENT_ACTION.Printed, "UPGRADE", "P", "Printed:UPGRADE:VIDEO")]
    [InlineData(VideoAdEvent.VIDEO_AD_EVENT_ACTION.Cancelled, "SHOP", "P", "Cancelled:SHOP:VIDEO")]
    [InlineData(VideoAdEvent.VIDEO_AD_EVENT_ACTION.Saw, "VIP", "P", "Saw:P:VIP:VIDEO")]
    [InlineData(VideoAdEvent.VIDEO_AD_EVENT_ACTION.Available, "VIP", "P", "Available:Statistics:VIDEO")]
    [InlineData(VideoAdEvent.VIDEO_AD_EVENT_ACTION.NoVideos, "VIP", "P", "NoVideos:Statistics:VIDEO")]
    [InlineData(VideoAdEvent.VIDEO_AD_EVENT_ACTION.MaxVideos, "UPGRADE", "P", "MaxVideos:Statistics:VIDEO")]
    public void VideoAdEvent_IsADesignEventWithoutValue_NamedByAction(VideoAdEvent.VIDEO_AD_EVENT_ACTION action, string zone, string provider, string name)
    {
        var fixture = new AnalyticsFixture();

        fixture.GameAnalytics.SendEvent(new VideoAdEvent(action, zone, provider));

        Assert.Equal(new[] { $"design(eventName='{name}')" }, fixture.Lines(AnalyticsServices.GameAnalytics));
    }

    /// <summary>
    /// A message of 8192 characters passes whole, but one of 8193 is cut to 8191, not to 8192. The
    /// empty message is still sent.
    /// </summary>
    [Theory]
    [InlineData(8193, 8191)]
    [InlineData(8192, 8192)]
    [InlineData(0, 0)]
    public void ErrorMessageOverTheLimit_IsCutInTheRecordItself(int length, int sent)
    {
        var fixture = new AnalyticsFixture();
        var error = new ErrorEvent("BIG", ErrorEvent.ESeverity.Error, new string('x', length));

        fixture.GameAnalytics.SendEvent(error);

        // The provider shortens the message on the record object, so whoever handles the same
        // instance afterwards sees the cut text.
        Assert.Equal(sent, error.Message.Length);
        Assert.Equal(sent, ((string)fixture.Journal.For(AnalyticsServices.GameAnalytics)[0].Arguments["message"]!).Length);
    }

    /// <summary>
    /// Value 99 is not a defined severity and falls back to error. The record's name E does not
    /// appear in the call, which carries severity and message only.
    /// </summary>
    [Theory]
    [InlineData(ErrorEvent.ESeverity.Info, "info")]
    [InlineData(ErrorEvent.ESeverity.Warning, "warning")]
    [InlineData(ErrorEvent.ESeverity.Error, "error")]
    [InlineData(ErrorEvent.ESeverity.Critical, "critical")]
    [InlineData(ErrorEvent.ESeverity.Debug, "debug")]
    [InlineData((ErrorEvent.ESeverity)99, "error")]
    public void ErrorSeverity_MapsToTheServicesSeverity(ErrorEvent.ESeverity severity, string sent)
    {
        var fixture = new AnalyticsFixture();

        fixture.GameAnalytics.SendEvent(new ErrorEvent("E", severity, "m"));

        Assert.Equal(new[] { $"error(severity='{sent}', message='m')" }, fixture.Lines(AnalyticsServices.GameAnalytics));
    }

    [Fact]
    public void DesignEvent_JoinsCategoriesAndName_AndSendsTheValueOnlyWhenPresent()
    {
        var fixture = new AnalyticsFixture();

        fixture.GameAnalytics.SendEvent(new DesignEvent("C", null, new List<string> { "A", "B" }));
        // A value of 0 is present and must be sent as 0f; only a null value is omitted, as in the
        // first call. Empty and null category lists both leave the bare name.
        fixture.GameAnalytics.SendEvent(new DesignEvent("C", null, new List<string>(), 0));
        fixture.GameAnalytics.SendEvent(new DesignEvent("C", null, null, -2.5f));

        Assert.Equal(new[]
        {
            "design(eventName='A:B:C')",
            "design(eventName='C', value=0f)",
            "design(eventName='C', value=-2.5f)",
        }, fixture.Lines(AnalyticsServices.GameAnalytics));
    }

    [Fact]
    public void ResourceEventWithAnUndefinedOperation_IsNotSent()
    {
        var fixture = new AnalyticsFixture();

        // Value 7 is neither addition nor subtraction, so there is no flow to report; the answer
        // is true all the same.
        Assert.True(fixture.GameAnalytics.SendEvent(new ResourceEvent((ResourceEvent.EType)7, "T", "I", 1, "gold")));

        Assert.Empty(fixture.Journal.Entries);
    }

    [Fact]
    public void RecordsItDoesNotTake_AreIgnoredWithTrue()
    {
        var fixture = new AnalyticsFixture();

        Assert.True(fixture.GameAnalytics.SendEvent(new LoginEvent()));
        Assert.True(fixture.GameAnalytics.SendEvent(new RateEvent(5, 4)));

        Assert.Empty(fixture.Journal.Entries);
    }
}
