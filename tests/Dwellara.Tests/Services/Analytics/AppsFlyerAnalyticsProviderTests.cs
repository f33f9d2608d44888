/*
 * Exercises the attribution provider on its own, without the front. Initialize sets the client up
 * once, StartAnalytics starts it, and the client's scripted answer waits in a callback queue until
 * the test drains it, standing in for the next frame. The answer then reaches the callback object,
 * which passes the text to the client's log and keeps the parsed data. The remaining tests cover
 * user id, currency, event names, number formats, ignored records and the install id.
 */
using System.Collections.Generic;
using Dwellara.Engine.Logging;
using Dwellara.Services.Analytics;
using Dwellara.Services.Analytics.Clients;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;

namespace Dwellara.Tests.Services.Analytics;

public sealed class AppsFlyerAnalyticsProviderTests
{
    [Fact]
    public void Initialize_SetsTheClientUpOnce_WithTheKeyMaskedAndNeverLogged()
    {
        var fixture = new AnalyticsFixture();

        fixture.AppsFlyer.Initialize();
        // The repeat must add neither client calls nor log lines, so both lists below hold a
        // single set.
        fixture.AppsFlyer.Initialize();

        Assert.Equal(new[]
        {
            "initSDK(devKey='***', appId='com.dwellara.game')",
            "enableTCFDataCollection(enabled=true)",
        }, fixture.Lines(AnalyticsServices.Attribution));
        Assert.Equal(new[] { "#AppsFlyer# Initializing for Android.", "#AppsFlyer# Initialization done." }, fixture.Capture.Lines(LogLevel.Info));
        fixture.Capture.ExpectNoLine("DEV-KEY");
        Assert.True(fixture.AppsFlyer.IsInitialized);
    }

    [Fact]
    public void StartAnalytics_StartsOnce_AndTheScriptedConversionArrivesTheFrameAfter()
    {
        var fixture = new AnalyticsFixture();
        // The script decides what the simulated client will answer, so it has to be in place
        // before StartAnalytics queues that answer.
        fixture.AttributionClient.Script = new AttributionScript { InstallId = "install-1", ConversionData = "{\"af_status\":\"Organic\"}" };
        fixture.AppsFlyer.Initialize();
        // Drops the setup calls so that the expected lists start with startSDK.
        fixture.Journal.Clear();

        fixture.AppsFlyer.StartAnalytics();
        fixture.AppsFlyer.StartAnalytics();
        // Checked before the queue is drained: the second start added nothing, and the conversion
        // data must not arrive inside StartAnalytics itself.
        Assert.Equal(new[] { "startSDK()" }, fixture.Lines(AnalyticsServices.Attribution));

        fixture.Queue.Drain();

        Assert.Equal(new[]
        {
            "startSDK()",
            "conversionDataReceived(conversionData='{\"af_status\":\"Organic\"}')",
            "log(method='didReceiveConversionData', text='{\"af_status\":\"Organic\"}')",
        }, fixture.Lines(AnalyticsServices.Attribution));
        // The callback gets JSON text and keeps it as a dictionary, so single values can be read
        // by key.
        Assert.Equal("Organic", fixture.AppsFlyerGameObject.LastAttributionData!["af_status"]);
    }

    /// <summary>
    /// An error in the script takes the failure callback instead, and its text is passed on
    /// unchanged. As with success, nothing arrives until the queue is drained.
    /// </summary>
    [Fact]
    public void ConversionFailure_IsHandedToTheClientsLog()
    {
        var fixture = new AnalyticsFixture();
        fixture.AttributionClient.Script = new AttributionScript { ConversionError = "timeout" };
        fixture.AppsFlyer.Initialize();

        fixture.AppsFlyer.StartAnalytics();
        fixture.Queue.Drain();

        Assert.Contains("log(method='didReceiveConversionDataWithError', text='timeout')", fixture.Lines(AnalyticsServices.Attribution));
    }

    [Fact]
    public void UnreadableAttributionText_IsLoggedWithoutFailingTheCallback()
    {
        var fixture = new AnalyticsFixture();

        // Calls the callback directly with text that isn't JSON. The raw text still goes to the
        // client's log, the parse failure becomes one warning, and no exception may escape to the
        // caller.
        fixture.AppsFlyerGameObject.AppOpenAttributionReceived("not json");

        Assert.Null(fixture.AppsFlyerGameObject.LastAttributionData);
        Assert.Equal(new[] { "log(method='onAppOpenAttribution', text='not json')" }, fixture.Lines(AnalyticsServices.Attribution));
        Assert.Single(fixture.Capture.Lines(LogLevel.Warning));
    }

    /// <summary>
    /// Neither call needs Initialize first here: both are logged and handed to the client at once.
    /// </summary>
    [Fact]
    public void SetUserIdAndCurrency_AreLoggedThenSet()
    {
        var fixture = new AnalyticsFixture();

        fixture.AppsFlyer.SetUserId("u-42");
        fixture.AppsFlyer.SetCurrencyCode("EUR");

        fixture.Capture.ExpectLines(LogLevel.Info, "#AppsFlyer# Setting user ID as u-42", "#AppsFlyer# Setting currency code as EUR");
        Assert.Equal(new[] { "setCustomerUserId(userId='u-42')", "setCurrencyCode(currencyCode='EUR')" }, fixture.Lines(AnalyticsServices.Attribution));
    }

    [Fact]
    public void DesignEvent_NameIsDashSeparated_WithTheParametersInOrder()
    {
        var fixture = new AnalyticsFixture();
        // The keys are deliberately not alphabetical, so any sorting on the way would show.
        var parameters = new Dictionary<string, string> { ["z"] = "1", ["a"] = "2" };

        fixture.AppsFlyer.SendEvent(new DesignEvent("levelUp Reached", parameters));
        fixture.AppsFlyer.SendEvent(new DesignEvent("SESSION"));

        // A word break is put where lower case meets upper case, and spaces become underscores, so
        // 'levelUp Reached' turns into 'level_Up_Reached'. SESSION, all upper case, stays whole.
        // Missing parameters are sent as an empty set, not as null.
        Assert.Equal(new[]
        {
            "sendEvent(eventName='level_Up_Reached', values={z='1', a='2'})",
            "sendEvent(eventName='SESSION', values={})",
        }, fixture.Lines(AnalyticsServices.Attribution));
    }

    /// <summary>
    /// German formatting turns 4.5 into '4,5'. This differs from the purchase revenue, which is
    /// written the same way in every culture.
    /// </summary>
    [Fact]
    public void RateNumbers_AreWrittenInTheDeviceCulture()
    {
        var fixture = new AnalyticsFixture(culture: new FixedCultureProvider("de-DE", "German", "de"));

        fixture.AppsFlyer.SendEvent(new RateEvent(5, 4.5f));

        Assert.Equal(
            new[] { "sendEvent(eventName='af_rate', values={af_rating_value='4,5', af_content_type='APP_RATE', af_content_id='APP_RATE', af_max_rating_value='5'})" },
            fixture.Lines(AnalyticsServices.Attribution));
    }

    /// <summary>
    /// Separates two reasons for silence: with analytics on, three record kinds that attribution
    /// doesn't take, and with it off, a LoginEvent that would otherwise be sent. Both answer true,
    /// so the result doesn't tell the caller which happened.
    /// </summary>
    [Fact]
    public void IgnoredRecords_AndAnalyticsOff_SendNothing()
    {
        var on = new AnalyticsFixture();
        var off = new AnalyticsFixture(analyticsOn: false);

        Assert.True(on.AppsFlyer.SendEvent(new CheckoutInitiatedEvent("GEMS", "g", 1, "USD")));
        Assert.True(on.AppsFlyer.SendEvent(new ErrorEvent("E", ErrorEvent.ESeverity.Error, "m")));
        Assert.True(on.AppsFlyer.SendEvent(new VideoAdEvent(VideoAdEvent.VIDEO_AD_EVENT_ACTION.Saw, "Z", "P")));
        Assert.True(off.AppsFlyer.SendEvent(new LoginEvent()));

        Assert.Empty(on.Journal.Entries);
        Assert.Empty(off.Journal.Entries);
    }

    [Fact]
    public void GetAppsFlyerId_IsTheClientsInstallId()
    {
        var fixture = new AnalyticsFixture();

        Assert.Equal("install-1", fixture.AppsFlyer.GetAppsFlyerId());

        // The id is read from the client at each call, so replacing the script changes the answer.
        // A script without an InstallId yields an empty text rather than null.
        fixture.AttributionClient.Script = new AttributionScript();
        Assert.Equal("", fixture.AppsFlyer.GetAppsFlyerId());
    }
}
