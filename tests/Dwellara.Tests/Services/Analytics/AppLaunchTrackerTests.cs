/*
 * Tests the once-a-day launch report. Run sets the user id each time, then compares today's date
 * with the text stored in preferences; only if they differ does it send the CPU and SESSION events
 * and store the new date. The preferences, clock and user fixture are fields shared by all
 * trackers within one test, so a second tracker behaves like a later launch on the same device.
 */
using System;
using System.Globalization;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Logging;
using Dwellara.Services.Analytics;
using Dwellara.Services.Analytics.Clients;
using Dwellara.Tests.Data.User;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;

namespace Dwellara.Tests.Services.Analytics;

public sealed class AppLaunchTrackerTests
{
    // ICU decides the space before "AM" (a narrow no-break space in recent versions).
    private static readonly string EnUsMidnight = new DateTime(2025, 1, 2).ToString(CultureInfo.GetCultureInfo("en-US"));

    private readonly InMemoryPreferences _preferences = new();
    /// <summary>
    /// Set to mid-afternoon so that the tests show the time being dropped: the stored text is
    /// midnight of the same day.
    /// </summary>
    private readonly FixedWallClock _clock = new(new DateTime(2025, 1, 2, 15, 30, 0, DateTimeKind.Utc));
    // Logged in with gems 50 and coins 200; the static model lists gold and gems.
    private readonly UserFixture _user = new();

    /// <summary>
    /// Builds a new tracker over the shared preferences and clock. Passing another culture imitates
    /// a device whose language changed between launches.
    /// </summary>
    private AppLaunchTracker Tracker(AnalyticsFixture fixture, ICultureProvider? culture = null)
    {
        fixture.GameData.LocalUserId = "u-7";
        return new AppLaunchTracker(fixture.Front, fixture.GameData, _user.Controller, fixture.AppsFlyer, fixture.GameAnalytics,
            _preferences, _clock, culture ?? FixedCultureProvider.EnUs, fixture.Application, fixture.Log);
    }

    [Fact]
    public void FirstLaunchOfTheDay_ReportsUserArchitectureAndResources_AndStoresTheDate()
    {
        var fixture = new AnalyticsFixture();

        Assert.True(Tracker(fixture).Run());

        // The user id goes out before any event, so the events can be tied to the user. SESSION
        // lists the static model's resources, not the user's: gold appears as 0 although the user
        // has none, and the 200 coins are left out.
        Assert.Equal(new[]
        {
            "attribution setCustomerUserId(userId='u-7')",
            "mobileanalytics setCustomKey(name='UserId', value='u-7')",
            "gameanalytics design(eventName='CPU:64Bits')",
            "attribution sendEvent(eventName='SESSION', values={gold='0', gems='50'})",
        }, fixture.AllLines());
        Assert.Equal(EnUsMidnight, _preferences.GetString(AppLaunchTracker.FirstSessionSendKey));
    }

    [Fact]
    public void SecondLaunchTheSameDay_OnlySetsTheUserId_AndTheNextDaySendsAgain()
    {
        var fixture = new AnalyticsFixture();
        AppLaunchTracker tracker = Tracker(fixture);
        tracker.Run();
        // Clears the first run's calls so that the count below covers the second run alone.
        fixture.Journal.Clear();

        Assert.False(tracker.Run());
        // The two entries are the user id calls, one for attribution and one for mobile analytics.
        Assert.Equal(2, fixture.Journal.Entries.Count);

        _clock.UtcNow = _clock.UtcNow.AddDays(1);
        Assert.True(tracker.Run());
        Assert.Contains("attribution sendEvent(eventName='SESSION', values={gold='0', gems='50'})", fixture.AllLines());
    }

    /// <summary>
    /// The date is stored and compared as culture-formatted text. The same day reads month first in
    /// en-US and day first in en-GB, so the texts differ and the report goes out again.
    /// </summary>
    [Fact]
    public void ChangedDeviceCultureTheSameDay_SendsAgain()
    {
        var fixture = new AnalyticsFixture();
        Tracker(fixture).Run();

        Assert.True(Tracker(fixture, new FixedCultureProvider("en-GB")).Run());
        Assert.Equal("02/01/2025 00:00:00", _preferences.GetString(AppLaunchTracker.FirstSessionSendKey));
    }

    [Fact]
    public void AnalyticsOff_SendsNoEvents_ButStillStoresTheDate()
    {
        var fixture = new AnalyticsFixture(analyticsOn: false);

        Assert.True(Tracker(fixture).Run());

        // Looks for the two event operations instead of an empty journal, since the switch is only
        // expected to hold back events.
        Assert.DoesNotContain(fixture.Journal.Entries, e => e.Operation is "design" or "sendEvent");
        Assert.Equal(EnUsMidnight, _preferences.GetString(AppLaunchTracker.FirstSessionSendKey));
    }

    [Fact]
    public void ThirtyTwoBitProcess_Reports32Bits()
    {
        var fixture = new AnalyticsFixture();
        fixture.Application.Is64BitProcess = false;

        Tracker(fixture).Run();

        Assert.Contains("design(eventName='CPU:32Bits')", fixture.Lines(AnalyticsServices.GameAnalytics));
    }

    /// <summary>
    /// The failed write costs one warning and nothing else: Run still answers true and the SESSION
    /// event is still sent.
    /// </summary>
    [Fact]
    public void UnstorableDate_IsLogged_AndTheRunStillEnds()
    {
        var fixture = new AnalyticsFixture();
        _preferences.FailWrites = true;

        Assert.True(Tracker(fixture).Run());

        Assert.Single(fixture.Capture.Lines(LogLevel.Warning));
        Assert.Contains(fixture.Journal.Entries, e => e.Operation == "sendEvent");
    }
}
