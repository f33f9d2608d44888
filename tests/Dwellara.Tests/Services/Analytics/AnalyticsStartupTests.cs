/*
 * Checks that AnalyticsStartup initialises the front once and resumes it after each pause. A
 * recording double notes every call in order, so comparing the whole list also catches calls
 * nobody expected.
 */
using System.Collections.Generic;
using Dwellara.Services.Analytics;
using Xunit;

namespace Dwellara.Tests.Services.Analytics;

public sealed class AnalyticsStartupTests
{
    /// <summary>
    /// Keeps the calls as text, with arguments where there are any, and sends nothing.
    /// </summary>
    private sealed class CountingFront : IAnalyticsProvider
    {
        public List<string> Calls { get; } = new();

        public void Initialize() => Calls.Add("Initialize");
        public void SetUserId(string userId) => Calls.Add("SetUserId " + userId);
        public void SetCurrencyCode(string currencyCode) => Calls.Add("SetCurrencyCode " + currencyCode);
        public void Resume() => Calls.Add("Resume");

        public bool SendEvent(IEvent? analyticsEvent)
        {
            Calls.Add("SendEvent");
            return true;
        }
    }

    [Fact]
    public void GraphRunTwice_InitialisesTheFrontOnce()
    {
        var front = new CountingFront();
        var startup = new AnalyticsStartup(front);

        Assert.True(startup.Run());
        // The return value tells the caller whether this run did the initialising; a repeat
        // answers false and leaves the front alone.
        Assert.False(startup.Run());

        Assert.Equal(new[] { "Initialize" }, front.Calls);
    }

    [Fact]
    public void EachReturnFromPause_ResumesOnce_AndGoingToPauseDoesNothing()
    {
        var front = new CountingFront();
        var startup = new AnalyticsStartup(front);
        startup.Run();

        // Going to pause adds no entry and coming back adds one Resume, so two full cycles after
        // Run give exactly two.
        startup.OnApplicationPause(true);
        startup.OnApplicationPause(false);
        startup.OnApplicationPause(true);
        startup.OnApplicationPause(false);

        Assert.Equal(new[] { "Initialize", "Resume", "Resume" }, front.Calls);
    }
}
