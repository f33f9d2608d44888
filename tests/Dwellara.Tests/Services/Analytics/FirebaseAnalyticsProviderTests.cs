/*
 * Covers how the Firebase provider turns design events into logEvent calls, and what it answers
 * before and after Initialize. The first category, not the record's own name, is checked against
 * the allow list and becomes the event name; the rest become numbered parameters. Records go
 * through a fixture, whose journal shows what reached the client. SendEvent answers false until
 * Initialize has run, so sending tests call it first.
 */
using System.Collections.Generic;
using Dwellara.Engine.Logging;
using Dwellara.Services.Analytics;
using Dwellara.Services.Analytics.Clients;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;

namespace Dwellara.Tests.Services.Analytics;

public sealed class FirebaseAnalyticsProviderTests
{
    /// <summary>
    /// Remaining categories fill param_1, param_2 and so on, and the record's name takes the next
    /// number unless it is empty. Numeric text is sent as a rounded whole number, and halves go to
    /// the even neighbour: 2.5 gives 2, 3.5 gives 4. The value is rounded likewise, and -1 is left
    /// out. So JOB_3 under Progress, Career with 2.5 becomes event Progress with param_1 Career,
    /// param_2 JOB_3 and value 2. SHOP as a bare name is refused because there is no category to
    /// take the event name from.
    /// </summary>
    public static IEnumerable<object?[]> DesignCases() => new[]
    {
        new object?[] { "JOB_3", new[] { "Progress", "Career" }, 2.5f, true, "logEvent(name='Progress', parameters={param_1='Career', param_2='JOB_3', value=2})" },
        new object?[] { "BUY", new[] { "SHOP", "3.5" }, null, true, "logEvent(name='SHOP', parameters={param_1=4, param_2='BUY'})" },
        new object?[] { "BUY", new[] { "2.5", "X" }, null, false, null },
        new object?[] { "BUY", new[] { "SHOP" }, -1f, true, "logEvent(name='SHOP', parameters={param_1='BUY'})" },
        new object?[] { "BUY", new[] { "SHOP" }, 3.5f, true, "logEvent(name='SHOP', parameters={param_1='BUY', value=4})" },
        new object?[] { "SHOP", System.Array.Empty<string>(), null, false, null },
        new object?[] { "SHOP", null, null, false, null },
        new object?[] { "Quests", new[] { "Daily" }, null, true, "logEvent(name='Quests', parameters={param_1='Daily', param_2='Quests'})" },
        new object?[] { "", new[] { "GainHC", "12" }, null, true, "logEvent(name='GainHC', parameters={param_1=12})" },
        new object?[] { "Other", new[] { "Unknown" }, null, false, null },
    };

    [Theory]
    [MemberData(nameof(DesignCases))]
    public void DesignEvent_SendsOnlyAllowListedNames_WithNumberedParameters(string name, string[]? categories, float? value, bool sent, string? expected)
    {
        var fixture = new AnalyticsFixture();
        fixture.Firebase.Initialize();

        bool result = fixture.Firebase.SendEvent(new DesignEvent(name, null, categories is null ? null : new List<string>(categories), value));

        Assert.Equal(sent, result);
        // A refused record must leave no call behind as well as answer false.
        Assert.Equal(expected is null ? System.Array.Empty<string>() : new[] { expected }, fixture.Lines(AnalyticsServices.MobileAnalytics));
    }

    [Fact]
    public void NumbersInCategories_AreReadInTheDeviceCulture()
    {
        // In German culture the comma is the decimal separator, so "2,5" reads as 2.5 and rounds
        // to the even 2; read with invariant rules it would not give that number.
        var fixture = new AnalyticsFixture(culture: new FixedCultureProvider("de-DE", "German", "de"));
        fixture.Firebase.Initialize();

        fixture.Firebase.SendEvent(new DesignEvent("BUY", null, new List<string> { "SHOP", "2,5" }));

        Assert.Equal(new[] { "logEvent(name='SHOP', parameters={param_1=2, param_2='BUY'})" }, fixture.Lines(AnalyticsServices.MobileAnalytics));
    }

    [Fact]
    public void BeforeInitialize_NothingIsSentAndTheAnswerIsFalse()
    {
        var fixture = new AnalyticsFixture();

        Assert.False(fixture.Firebase.SendEvent(new DesignEvent("JOB_3", null, new List<string> { "Progress" })));
        // Null is false here but true after Initialize, so the initialization check decides before
        // the record is looked at.
        Assert.False(fixture.Firebase.SendEvent(null));

        fixture.Firebase.Initialize();
        Assert.True(fixture.Firebase.SendEvent(null));
        // A record type this provider does not send is still answered with true once initialized,
        // unlike a design event outside the allow list.
        Assert.True(fixture.Firebase.SendEvent(new LoginEvent()));
        Assert.Empty(fixture.Journal.Entries);
    }

    [Fact]
    public void ClientFailure_IsLoggedToTheDevelopmentLog_AndStillAnswersTrue()
    {
        var fixture = new AnalyticsFixture();
        fixture.Firebase.Initialize();
        fixture.MobileAnalyticsClient.LogEventFailure.Then("quota exceeded");

        // The client's failure reaches the caller only through the error log; the answer stays
        // true, so callers cannot use it to detect a failed send.
        Assert.True(fixture.Firebase.SendEvent(new DesignEvent("JOB_3", null, new List<string> { "Progress" })));

        fixture.Capture.ExpectLines(LogLevel.Error, "ERROR Firebase sending design event: quota exceeded");
    }

    [Fact]
    public void SetUserId_SetsTheCrashReportKey()
    {
        var fixture = new AnalyticsFixture();

        // Called without Initialize on purpose: the user id is set as a custom key even then.
        fixture.Firebase.SetUserId("u-42");

        Assert.Equal(new[] { "setCustomKey(name='UserId', value='u-42')" }, fixture.Lines(AnalyticsServices.MobileAnalytics));
        Assert.False(fixture.Firebase.SendEventToAppsflyer(new LoginEvent()));
    }
}
