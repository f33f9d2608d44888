/*
 * Checks how the analytics front passes start-up, user identity, resume and events on to the four
 * services. Tests call the front of an AnalyticsFixture and compare the shared journal, whose
 * order across services is part of what is asserted. Replies from the clients wait in a queue, so
 * a test that needs start-up to finish must drain it after Initialize.
 */
using System;
using Dwellara.Services.Analytics;
using Dwellara.Services.Analytics.Clients;
using Xunit;

namespace Dwellara.Tests.Services.Analytics;

public sealed class AnalyticsControllerTests
{
    [Fact]
    public void Initialize_StartsGameAnalyticsThenTheSocialNetwork_AndMarksMobileAnalyticsReady_ButNotAttribution()
    {
        var fixture = new AnalyticsFixture();

        fixture.Front.Initialize();
        // Draining delivers the initComplete reply, and only after that reply is the app
        // activated.
        fixture.Queue.Drain();

        Assert.Equal(new[]
        {
            "gameanalytics initialize(resourceCurrencies=[])",
            "appevents init()",
            "appevents <- initComplete()",
            "appevents activateApp()",
        }, fixture.AllLines());
        Assert.True(fixture.Firebase.IsInitialized);
        // Attribution is left out of Initialize and has its own start call,
        // StartAppsFlyerAnalytics.
        Assert.False(fixture.AppsFlyer.IsInitialized);
    }

    /// <summary>
    /// The analytics switch does not hold back the user id or the currency code; both are passed on
    /// while it is off.
    /// </summary>
    [Fact]
    public void SetUserId_GoesToAttributionThenMobileAnalytics_EvenWithAnalyticsOff()
    {
        var fixture = new AnalyticsFixture(analyticsOn: false);

        fixture.Front.SetUserId("u-7");
        fixture.Front.SetCurrencyCode("JPY");

        Assert.Equal(new[]
        {
            "attribution setCustomerUserId(userId='u-7')",
            "mobileanalytics setCustomKey(name='UserId', value='u-7')",
            "attribution setCurrencyCode(currencyCode='JPY')",
        }, fixture.AllLines());
    }

    [Fact]
    public void Resume_WakesOnlyTheSocialNetwork()
    {
        var fixture = new AnalyticsFixture();
        fixture.Front.Initialize();
        fixture.Queue.Drain();
        // Start-up has already logged one activateApp, so the journal is cleared to leave only
        // what Resume adds.
        fixture.Journal.Clear();

        fixture.Front.Resume();

        Assert.Equal(new[] { "appevents activateApp()" }, fixture.AllLines());
    }

    [Fact]
    public void StartAppsFlyerAnalytics_StartsTheAttributionClientOnce()
    {
        var fixture = new AnalyticsFixture();

        fixture.Front.StartAppsFlyerAnalytics();
        fixture.Front.StartAppsFlyerAnalytics();

        Assert.Equal(new[] { "startSDK()" }, fixture.Lines(AnalyticsServices.Attribution));
    }

    [Fact]
    public void EventsBeforeInitialize_AreSentAllTheSame_ExceptToTheUnreadyMobileAnalytics()
    {
        var fixture = new AnalyticsFixture();

        fixture.Front.SendEvent(new LoginEvent());
        fixture.Front.SendEvent(new DesignEvent("JOB_3", null, new System.Collections.Generic.List<string> { "Progress" }));

        // Mobile analytics becomes ready only in Initialize, so the login event reaches
        // attribution alone. The design event's name is built with the category before the item,
        // giving Progress:JOB_3.
        Assert.Equal(new[] { "attribution sendEvent(eventName='af_login', values={})", "gameanalytics design(eventName='Progress:JOB_3')" }, fixture.AllLines());
    }

    [Fact]
    public void MissingProvider_IsRefusedAtConstructionAndOnSet()
    {
        var fixture = new AnalyticsFixture();

        Assert.Throws<ArgumentNullException>(() => new AnalyticsController(null!, fixture.Facebook, fixture.AppsFlyer, fixture.Firebase, fixture.Editor, fixture.Settings));
        // The setter applies the same null check as the constructor, so a provider cannot be
        // removed later either.
        Assert.Throws<ArgumentNullException>(() => fixture.Front.FirebaseAnalytics = null!);
    }
}
