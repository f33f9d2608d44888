/*
 * Pins down when TestNotificationGenerator schedules its two sample reminders and what they
 * contain. A fixed clock supplies the current time, so the expected dates are exact. The generator
 * is a component on a GameObject, so a headless host is kept for the life of each test object.
 */
using System;
using System.Linq;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Hosting;
using Dwellara.Template.Examples;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;

namespace Dwellara.Tests.Template.Examples;

public sealed class TestNotificationGeneratorTests : IDisposable
{
    private readonly HeadlessHost _host = new(new CapturingLog());

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A due time that falls in the night keeps its minutes and seconds and moves to hour 8:
    /// 03:20:00 plus 5 s is 03:20:05, which becomes 08:20:05 the same day. 22:59:57 plus 5 s is
    /// 23:00:02, already night, so it becomes 08:00:02 on the next day.
    /// </summary>
    [Theory]
    [InlineData("2025-01-01T12:00:00", "2025-01-01T12:00:05", "2025-01-01T12:00:10")]
    [InlineData("2025-01-01T03:20:00", "2025-01-01T08:20:05", "2025-01-01T08:20:10")]
    [InlineData("2025-01-01T23:59:58", "2025-01-02T08:00:03", "2025-01-02T08:00:08")]
    [InlineData("2025-01-01T22:59:57", "2025-01-02T08:00:02", "2025-01-02T08:00:07")]
    public void TwoRemindersAreDueInFiveAndTenSeconds_OutOfTheNight(string now, string first, string second)
    {
        var generator = new GameObject("Notifications").AddComponent<TestNotificationGenerator>();
        generator.Construct(new FixedWallClock(DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture)));

        var notifications = generator.GenerateNotifications()!.Select(n => n!).ToArray();

        Assert.Equal(new[] { first, second }, notifications.Select(n => n.date.ToString("yyyy-MM-ddTHH:mm:ss", System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(new[] { "TITLE_0", "TITLE_1" }, notifications.Select(n => n.title));
        Assert.Equal(new[] { "SUBTITLE_0|DESCRIPTION_0|TEST_0", "SUBTITLE_1|DESCRIPTION_1|TEST_1" },
            notifications.Select(n => n.subTitle + "|" + n.tickerText + "|" + n.trackingType));
        Assert.All(notifications, n => Assert.Equal((-1, false, ""), (n.dictionaryId, n.isInDictionary, n.imageUrl)));
    }
}
