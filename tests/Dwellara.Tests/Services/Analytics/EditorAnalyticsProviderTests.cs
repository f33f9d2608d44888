/*
 * Pins the exact text that the editor provider writes to the development log for each kind of
 * record, and the boolean it answers. Each test builds a fresh AnalyticsFixture, sends records
 * through its Editor provider and reads the captured log. A refused record gives false and no
 * line, while a release build gives true and no line, so the answer alone does not tell whether
 * something was written.
 */
using System.Collections.Generic;
using Dwellara.Engine.Logging;
using Dwellara.Services.Analytics;
using Xunit;

namespace Dwellara.Tests.Services.Analytics;

public sealed class EditorAnalyticsProviderTests
{
    /// <summary>
    /// Categories and name are joined with slashes, then come the parameters, one key:value per
    /// line, and the value last. Categories A, B with name C give A/B/C; null and empty category
    /// lists both give C alone. A subtraction of 50 prints as -50 and an addition of 5 as +5.
    /// Receipt, session and token values appear as ***, including those inside JSON embedded in a
    /// parameter or an error message.
    /// </summary>
    public static IEnumerable<object[]> Lines() => new[]
    {
        new object[] { new DesignEvent("C", new Dictionary<string, string> { ["k"] = "v", ["n"] = "2" }, new List<string> { "A", "B" }, 2.5f), "#Analytics# [Design -> A/B/C]\nk:v\nn:2\n2.5" },
        new object[] { new DesignEvent("C"), "#Analytics# [Design -> C]" },
        new object[] { new DesignEvent("C", null, new List<string>()), "#Analytics# [Design -> C]" },
        new object[] { new ResourceEvent(ResourceEvent.EType.Substraction, "Shop", "Speedup", 50, "gems"), "#Analytics# [Resource -> -50 gems in Speedup (Shop)" },
        new object[] { new ResourceEvent(ResourceEvent.EType.Addition, "Reward", "Chest", 5, "gold"), "#Analytics# [Resource -> +5 gold in Chest (Reward)" },
        new object[] { new ErrorEvent("INF_EVENT", ErrorEvent.ESeverity.Info, "This is an error example"), "#Analytics# [Error -> INF_EVENT: This is an error example" },
        new object[] { new DesignEvent("Sent", new Dictionary<string, string> { ["command"] = "Buy/InApp", ["receipt"] = "R", ["reply"] = "{\"session\":\"S\"}" }, new List<string> { "Server" }), "#Analytics# [Design -> Server/Sent]\ncommand:Buy/InApp\nreceipt:***\nreply:{\"session\":\"***\"}" },
        new object[] { new ErrorEvent("CALL", ErrorEvent.ESeverity.Error, "reply {\"token\":\"T\"}"), "#Analytics# [Error -> CALL: reply {\"token\":\"***\"}" },
        new object[] { new BusinessEvent("GEMS", "GEMS_PACK_100", 100, "100", "gems", "SHOP", "RECEPIT_WHATEVER", ""), "#Analytics# [Business -> Purchased GEMS_PACK_100 (GEMS) for 100 " },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Record_IsOneDevelopmentLogLine(IEvent record, string line)
    {
        var fixture = new AnalyticsFixture();

        Assert.True(fixture.Editor.SendEvent(record));

        // Comparing the whole list also fails the test if a record is split over two log entries.
        Assert.Equal(new[] { line }, fixture.Capture.Lines(LogLevel.Info));
    }

    [Fact]
    public void OtherRecordsAndNull_AreRefusedWithoutALine()
    {
        var fixture = new AnalyticsFixture();

        Assert.False(fixture.Editor.SendEvent(null));
        Assert.False(fixture.Editor.SendEvent(new LoginEvent()));
        Assert.False(fixture.Editor.SendEvent(new VideoAdEvent(VideoAdEvent.VIDEO_AD_EVENT_ACTION.Saw, "Z", "P")));

        Assert.Empty(fixture.Capture.Entries);
    }

    [Fact]
    public void ReleaseBuild_WritesNothing()
    {
        var fixture = new AnalyticsFixture(developmentBuild: false);

        Assert.True(fixture.Editor.SendEvent(new DesignEvent("C")));

        Assert.Empty(fixture.Capture.Entries);
    }
}
