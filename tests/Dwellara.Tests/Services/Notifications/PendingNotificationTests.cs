/*
 * Checks notifications at two points: when a local notification is built and when one is tapped.
 * Building a PendingNotification moves a due time that falls at night into the morning, whether
 * the time is given as a date or as seconds from a clock, and its text form is compared literally.
 * For taps, a table of data dictionaries runs through LocalPushNotificationAnalytics, and a
 * recording double shows which design events came out. The tests share no state.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using Dwellara.Engine.Time;
using Dwellara.Services.Analytics;
using Dwellara.Services.Notifications;
using Xunit;

namespace Dwellara.Tests.Services.Notifications;

public sealed class PendingNotificationTests
{
    /// <summary>
    /// Only the hour is replaced, so 07:59:59 becomes 08:59:59 and not 08:00:00. Hours 0 to 7 stay
    /// on the same day, while hour 23 rolls to the next day, which may also change the month and
    /// year.
    /// </summary>
    [Theory]
    [InlineData("2025-03-01 02:10:00", "2025-03-01 08:10:00")]
    [InlineData("2025-03-01 00:00:00", "2025-03-01 08:00:00")]
    [InlineData("2025-03-01 03:45:30", "2025-03-01 08:45:30")]
    [InlineData("2025-03-01 07:59:59", "2025-03-01 08:59:59")]
    [InlineData("2025-03-01 08:00:00", "2025-03-01 08:00:00")]
    [InlineData("2025-03-01 22:59:00", "2025-03-01 22:59:00")]
    [InlineData("2025-03-01 23:05:00", "2025-03-02 08:05:00")]
    [InlineData("2025-12-31 23:30:00", "2026-01-01 08:30:00")]
    public void NightShift_MovesNightTimesToTheMorning_KeepingMinutesAndSeconds(string due, string delivered)
    {
        DateTime date = DateTime.Parse(due, CultureInfo.InvariantCulture);

        var pending = new PendingNotification("t", "s", "", "X", date, -1, false, "");

        Assert.Equal(DateTime.Parse(delivered, CultureInfo.InvariantCulture), pending.date);
    }

    [Fact]
    public void SecondsConstructor_CountsFromTheClocksLocalTime_ThenShifts()
    {
        var zone = TimeZoneInfo.CreateCustomTimeZone("t-5", TimeSpan.FromHours(-5), "t-5", "t-5");
        var clock = new ManualClock(new DateTime(2025, 3, 1, 4, 0, 0, DateTimeKind.Utc), zone);

        // The order matters: shifting 23:00 first and then adding the 3600 seconds would give
        // 09:00 instead of 08:00.
        var pending = new PendingNotification("t", "s", "", "X", 3600, -1, false, "", clock);

        // 23:00 local the day before, plus an hour, is midnight: moved to 08:00.
        Assert.Equal(new DateTime(2025, 3, 1, 8, 0, 0), pending.date);
    }

    [Fact]
    public void ToString_ListsTheFiveKeysInOrder_WithoutEscaping()
    {
        // 09:05 lies outside the night hours, so the date prints unshifted. The quotes inside the
        // title come out as they are, which means the text is not valid JSON for such a title.
        var pending = new PendingNotification("Say \"hi\"", "Sub", "Tick", "X", new DateTime(2025, 3, 1, 9, 5, 0), -1, false, "");

        Assert.Equal("{\"title\":\"Say \"hi\"\",\"subTitle\":\"Sub\",\"tickerText\":\"Tick\",\"date\":\"03/01/2025 09:05:00\",\"dictionaryId\":\"-1\"}",
            pending.ToString());
        // Compares only up to the seconds, because the separator and day-period mark that follow
        // depend on the culture data installed.
        Assert.Contains("\"date\":\"3/1/2025 9:05:00", pending.ToString(CultureInfo.GetCultureInfo("en-US")));
    }

    /// <summary>
    /// A null second value means that no event is expected. The "Other" row shows that the key
    /// decides, not the value "ROBOT".
    /// </summary>
    public static IEnumerable<object?[]> TapData() => new[]
    {
        new object?[] { null, null },
        new object?[] { new Dictionary<string, string?>(), null },
        new object?[] { new Dictionary<string, string?> { ["TrackingType"] = "" }, null },
        new object?[] { new Dictionary<string, string?> { ["TrackingType"] = null }, null },
        new object?[] { new Dictionary<string, string?> { ["Other"] = "ROBOT" }, null },
        new object?[] { new Dictionary<string, string?> { ["TrackingType"] = "ROBOT" }, "ROBOT" },
    };

    [Theory]
    [MemberData(nameof(TapData))]
    public void TapAnalytics_SendsADesignEventOnlyForANonEmptyTrackingType(Dictionary<string, string?>? data, string? expected)
    {
        var analytics = new RecordingAnalytics();

        new LocalPushNotificationAnalytics(analytics).SendNotificationEvent(data);

        Assert.Equal(expected is null ? Array.Empty<string>() : new[] { expected }, analytics.Designs.Select(d => d.Name));
    }
}
